namespace Mirovan.Ads;

/// <summary>Keeps the cross-promotion campaigns per location; the campaigns come from the server.</summary>
public class CrossPromotionManager
{
    public virtual void Initialise()
    {
    }

    /// <summary>The boot location's settings; none until campaigns have arrived.</summary>
    public virtual object? GetBootLocationSettings() => null;
}
