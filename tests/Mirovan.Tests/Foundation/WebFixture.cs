using System.Diagnostics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Foundation;

/// <summary>A started SDK beside a loopback backend that serves files, for tests of downloads over real HTTP.</summary>
internal sealed class WebFixture : IAsyncDisposable
{
    // Real transfers take wall time while frames run fast, so waits are bounded in wall time.
    private static readonly TimeSpan s_waitBudget = TimeSpan.FromSeconds(15);

    private WebFixture(Backend backend)
    {
        Backend = backend;
        Sdk = new SdkHarness();
    }

    public Backend Backend { get; }

    public SdkHarness Sdk { get; }

    public GameHost Host => Sdk.Host;

    public VLGameSettings.GameSettings.GameSettings Settings => Corvane.GameSettings!.GetGameSettings()!;

    public static async Task<WebFixture> StartAsync() => new(await Backend.StartAsync());

    /// <summary>Steps frames until the condition holds; fails the test, naming what was awaited, after 15 s of wall time.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > s_waitBudget)
            {
                Assert.Fail("Timed out waiting for " + what);
            }

            Host.Step();
            Thread.Sleep(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        Sdk.Dispose();
        await Backend.DisposeAsync();
    }
}
