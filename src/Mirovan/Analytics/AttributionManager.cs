namespace Mirovan.Analytics;

/// <summary>Owns the install-attribution provider and passes it the application's pauses.</summary>
public class AttributionManager
{
    protected ProviderBase? m_providerBase;

    public ProviderBase? Provider => m_providerBase;

    public virtual void CreateAttributionProvider()
    {
        m_providerBase = new AttributionProvider();
        m_providerBase.Initialise();
    }
}
