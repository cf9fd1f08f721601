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

    /// <summary>
    /// The default collection endpoint: an absolute https address, or a plain http one on this machine's loopback
    /// (a local test backend); events never leave the device unencrypted.
    /// </summary>
    /// <exception cref="ArgumentException">The address is neither.</exception>
    public static string StreamEndPoint
    {
        get => s_streamEndPoint;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (!IsAllowedStreamEndPoint(value))
            {
                throw new ArgumentException("The stream endpoint is an absolute https address, or http on the loopback: " + value, nameof(value));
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

    /// <summary>True for an absolute https address, or an http one whose host is the loopback (127.0.0.0/8, ::1, localhost).</summary>
    public static bool IsAllowedStreamEndPoint(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed)
        && (parsed.Scheme == Uri.UriSchemeHttps || (parsed.Scheme == Uri.UriSchemeHttp && parsed.IsLoopback));

    public static void Reset()
    {
        s_streamEndPoint = DEFAULT_STREAM_END_POINT;
        s_attributionApiKey = DEFAULT_ATTRIBUTION_API_KEY;
    }
}
