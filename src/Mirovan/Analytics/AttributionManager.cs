namespace Mirovan.Analytics;

/// <summary>Owns the install-attribution provider, made once at start-up, and passes it the application's pauses.</summary>
public class AttributionManager
{
    protected ProviderBase? m_providerBase;

    public ProviderBase? Provider => m_providerBase;

    public void Initialise() => CreateAttributionProvider();

    /// <summary>Makes the provider, which connects the attribution SDK.</summary>
    public virtual void CreateAttributionProvider()
    {
        m_providerBase = new AttributionProvider();
        m_providerBase.Initialise();
    }

    /// <summary>A pause (true) or resume (false) of the application; nothing before the provider exists.</summary>
    public virtual void DoOnApplicationPause(bool pause) => m_providerBase?.DoOnApplicationPause(pause);
}
