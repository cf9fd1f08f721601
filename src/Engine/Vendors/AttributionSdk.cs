namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the install-attribution SDK: it hands out one instance per API key, and records every
/// instance request, connect and conversion-value update. A test can make the SDK unavailable (no
/// instance is handed out) or make connects fail (the connect throws, as a broken SDK would).
/// </summary>
public sealed class AttributionSdk
{
    private readonly Dictionary<string, AttributionSdkInstance> m_instances = new(StringComparer.Ordinal);
    private readonly List<string> m_instanceRequests = [];
    private readonly List<string> m_connects = [];
    private readonly List<(string apiKey, int value)> m_conversionValues = [];

    /// <summary>While false the SDK hands out no instance.</summary>
    public bool available { get; set; } = true;

    /// <summary>While true every connect throws after it is recorded.</summary>
    public bool failsToConnect { get; set; }

    /// <summary>The API keys instances were asked for, in order.</summary>
    public IReadOnlyList<string> instanceRequests => m_instanceRequests;

    /// <summary>The API key of every connect, in order.</summary>
    public IReadOnlyList<string> connects => m_connects;

    /// <summary>Every conversion-value update with the key of its instance, in order.</summary>
    public IReadOnlyList<(string apiKey, int value)> conversionValues => m_conversionValues;

    /// <summary>The instance for the key (the same one on every request), or none while the SDK is unavailable.</summary>
    public AttributionSdkInstance? GetInstance(string apiKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiKey);
        m_instanceRequests.Add(apiKey);
        if (!available)
        {
            return null;
        }

        if (!m_instances.TryGetValue(apiKey, out AttributionSdkInstance? instance))
        {
            instance = new AttributionSdkInstance(this, apiKey);
            m_instances[apiKey] = instance;
        }

        return instance;
    }

    internal void RecordConnect(string apiKey)
    {
        m_connects.Add(apiKey);
        if (failsToConnect)
        {
            throw new InvalidOperationException("The attribution SDK could not connect");
        }
    }

    internal void RecordConversionValue(string apiKey, int value) => m_conversionValues.Add((apiKey, value));
}
