using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>The loading gate of a started SDK: its loaders, the loading screen and the load-screen-closed event.</summary>
[Collection("GameHost")]
public sealed class LoadingGateTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheScreenStaysWhileAnyLoaderIsBusyAndEveryEmptyingRaisesTheEvent(bool withTemplate)
    {
        using var sdk = new SdkHarness(configure: b => b.m_gameCoreInterface!.m_loadScreenPrefab =
            withTemplate ? Resources.Load<GameObject>(CoreUITemplates.LOADING_SCREEN_PATH) : null);
        int closed = 0;
        VLLoadEvents.LoadScreenClosedEvent += () => closed++;
        GameObject? screen = sdk.Bootstrap.m_loadManager!.LoadScreen;
        Assert.Equal(withTemplate, screen is not null);
        if (screen is not null)
        {
            Assert.Same(sdk.CoreCanvas.transform, screen.transform.parent);
        }

        object cover = new();
        object other = new();
        Corvane.GameCore!.RegisterObject(cover);
        Corvane.GameCore.RegisterObject(cover);
        Corvane.GameCore.RegisterObject(other);
        Corvane.GameCore.UnregisterObject(cover);
        sdk.Host.Step();

        Assert.Equal(0, closed);
        Assert.Equal(withTemplate, EngineObject.Exists(screen));

        Corvane.GameCore.UnregisterObject(other);
        sdk.Host.Step();

        Assert.Equal(1, closed);
        Assert.False(EngineObject.Exists(screen));
        Assert.Null(sdk.Bootstrap.m_loadManager.LoadScreen);

        Corvane.GameCore.UnregisterObject(new object());
        Assert.Equal(2, closed);
    }
}
