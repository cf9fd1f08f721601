using Mirovan.Engine.Core;

namespace Mirovan.Analytics;

/// <summary>
/// The build's analytics settings: the collection endpoint that receives the schema stream when the remote
/// settings name none (or name one that is not an absolute https address), and the application's API key
/// for the install-attribution SDK (32 upper-case letters and digits). A program or a test may change them
/// before the services start; a new game host brings back the defaults.
/// </summary>
public static class AnalyticsBuildSettings
{
    public const string DEFAULT_STREAM_END_POINT = "https://stream-test.mirovan-analytics.example/events";
    public const string DEFAULT_ATTRIBUTION_API_KEY = "MRVN7Q2K9X4T1B8D5F3H6J0L2P4R6S8U";

    private static string s_streamEndPoint = DEFAULT_STREAM_END_POINT;
    private static string s_attributionApiKey = DEFAULT_ATTRIBUTION_API_KEY;

    static AnalyticsBuildSettings() => StaticState.Register(Reset);

    /// <summary>The default collection endpoint: an absolute http or https address.</summary>
    /// <exception cref="ArgumentException">The address is not absolute http or https.</exception>
    public static string StreamEndPoint
    {
        get => s_streamEndPoint;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (!Uri.TryCreate(value, UriKind.Absolute, out Uri? parsed) || (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp))
            {
                throw new ArgumentException("The stream endpoint is an absolute http or https address: " + value, nameof(value));
            }

            s_streamEndPoint = value;
        }
    }

    /// <summary>The install-attribution SDK's key for this application.</summary>
    public static string AttributionApiKey
    {
        get => s_attributionApiKey;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_attributionApiKey = value;
        }
    }

    /// <summary>True for an absolute https address, the only kind the remote settings may point the stream at.</summary>
    public static bool IsSecureAbsoluteUrl(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) && parsed.Scheme == Uri.UriSchemeHttps;

    public static void Reset()
    {
        s_streamEndPoint = DEFAULT_STREAM_END_POINT;
        s_attributionApiKey = DEFAULT_ATTRIBUTION_API_KEY;
    }
}
