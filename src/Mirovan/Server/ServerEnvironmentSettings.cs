using Mirovan.Engine.Core;

namespace Mirovan.Server;

/// <summary>
/// The build's settings for reaching the backend: the base URL of the live environment and of the
/// test environment (each ending in "/", the endpoint follows directly) and how long one transfer
/// may wait for an answer. A program or a test may point them elsewhere before the server client
/// starts; a new game host brings back the defaults.
/// </summary>
public static class ServerEnvironmentSettings
{
    public const string DEFAULT_LIVE_BASE_URL = "https://live.mirovan-server.example:743/";
    public const string DEFAULT_TEST_BASE_URL = "https://test.mirovan-server.example:743/";

    private static string s_liveBaseURL = DEFAULT_LIVE_BASE_URL;
    private static string s_testBaseURL = DEFAULT_TEST_BASE_URL;
    private static int s_transportTimeoutSeconds = HTTP.Request.TRANSPORT_TIMEOUT_SECONDS;

    static ServerEnvironmentSettings()
    {
        StaticState.Register(Reset);
    }

    public static string LiveBaseURL
    {
        get => s_liveBaseURL;
        set => s_liveBaseURL = WithTrailingSlash(value);
    }

    public static string TestBaseURL
    {
        get => s_testBaseURL;
        set => s_testBaseURL = WithTrailingSlash(value);
    }

    /// <summary>Seconds one transfer may take before it ends with status 0; 0 or less waits without limit.</summary>
    public static int TransportTimeoutSeconds
    {
        get => s_transportTimeoutSeconds;
        set => s_transportTimeoutSeconds = value;
    }

    /// <summary>Back to the build's defaults.</summary>
    public static void Reset()
    {
        s_liveBaseURL = DEFAULT_LIVE_BASE_URL;
        s_testBaseURL = DEFAULT_TEST_BASE_URL;
        s_transportTimeoutSeconds = HTTP.Request.TRANSPORT_TIMEOUT_SECONDS;
    }

    private static string WithTrailingSlash(string url)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? parsed) || (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp))
        {
            throw new ArgumentException("A base URL is an absolute http or https address: " + url, nameof(url));
        }

        return url.EndsWith('/') ? url : url + "/";
    }
}
