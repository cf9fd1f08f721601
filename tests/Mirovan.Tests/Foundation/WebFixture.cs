using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Foundation;

/// <summary>A started SDK beside a loopback backend that serves files, for tests of downloads over real HTTP.</summary>
internal sealed class WebFixture : IAsyncDisposable
{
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
    /// <remarks>Real transfers take wall time while frames run fast, so the wait is bounded in wall time.</remarks>
    public void RunUntil(Func<bool> condition, string what) => Sdk.AwaitTransfer(what, condition);

    public async ValueTask DisposeAsync()
    {
        Sdk.Dispose();
        await Backend.DisposeAsync();
    }
}
