/*
 * Checks which addresses the static stream endpoint setting takes, and that the yes-or-no check
 * and the setter agree on each. The endpoint outlives a single case, so disposal resets it; the
 * refused cases depend on that, because they expect to read the default.
 */
using Mirovan.Analytics;

namespace Mirovan.Tests.Analytics;

/// <summary>The build's stream endpoint: https anywhere, plain http only on this machine's loopback.</summary>
[Collection("GameHost")]
public sealed class AnalyticsBuildSettingsTests : IDisposable
{
    public void Dispose() => AnalyticsBuildSettings.Reset();

    [Theory]
    [InlineData("https://stream.example/events", true)]
    [InlineData("http://127.0.0.1:40123/analytics-stream", true)]
    [InlineData("http://127.8.9.10/analytics-stream", true)]
    [InlineData("http://localhost:40123/analytics-stream", true)]
    [InlineData("http://[::1]:40123/analytics-stream", true)]
    [InlineData("http://stream.example/events", false)]
    [InlineData("http://192.168.1.20:40123/analytics-stream", false)]
    [InlineData("ftp://127.0.0.1/analytics-stream", false)]
    [InlineData("/analytics-stream", false)]
    public void PlainHttpIsTakenOnlyForTheLoopback(string address, bool taken)
    {
        Assert.Equal(taken, AnalyticsBuildSettings.IsAllowedStreamEndPoint(address));
        if (taken)
        {
            AnalyticsBuildSettings.StreamEndPoint = address;
            Assert.Equal(address, AnalyticsBuildSettings.StreamEndPoint);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => AnalyticsBuildSettings.StreamEndPoint = address);
            Assert.Equal(AnalyticsBuildSettings.DEFAULT_STREAM_END_POINT, AnalyticsBuildSettings.StreamEndPoint);
        }
    }
}
