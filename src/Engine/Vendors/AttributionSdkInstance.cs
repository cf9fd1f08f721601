namespace Mirovan.Engine.Vendors;

/// <summary>The install-attribution SDK's instance for one API key; what it is asked is recorded by its <see cref="AttributionSdk"/>.</summary>
public sealed class AttributionSdkInstance
{
    private readonly AttributionSdk m_sdk;

    internal AttributionSdkInstance(AttributionSdk sdk, string apiKey)
    {
        m_sdk = sdk;
        this.apiKey = apiKey;
    }

    public string apiKey { get; }

    /// <summary>Connects the SDK so that it can attribute the install.</summary>
    public void Connect() => m_sdk.RecordConnect(apiKey);

    /// <summary>Reports the install's conversion value.</summary>
    public void UpdateConversionValue(int value) => m_sdk.RecordConversionValue(apiKey, value);
}
