namespace Mirovan.Analytics;

/// <summary>Base of the install-attribution providers.</summary>
public abstract class ProviderBase
{
    public abstract void Initialise();

    public virtual void DoOnApplicationPause(bool pause)
    {
    }
}
