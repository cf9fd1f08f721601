/*
 * Boots the real start scene in a bare GameHost and checks what stands after a few frames: the
 * game manager in its menu, the registered level documents, the ads, the progress file and the
 * configuration. Two smaller tests cover the helper that hides the interface, which needs the
 * canvas the boot scene creates, and a marker component that removes itself.
 */
using GameRequests;
using VLAds.Ads;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using Mirovan.Game.Run;
using Mirovan.Server;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class GameBootTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheBootSceneStartsTheGameManagerAfterTheServicesAndTheLevelDocumentsAreRegisteredFirst()
    {
        // The recorder is created before the scene loads, or it would miss the single change to
        // the menu.
        var states = new StateRecorder();
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);

        m_host.StepFrames(3);

        GameManager manager = GameManager.instance!;
        Assert.Equal(GameState.Menu, manager.GameState);
        Assert.Equal([(GameState.Menu, GameState.Menu)], states.Pre.Select(change => (change.Next, change.Previous)));
        Assert.True(EngineObject.FindObjectOfType<AdsManager>()!.BannerAdsEnabled);
        // The order counts here: the level types must be the first two entries registered,
        // whatever follows them.
        Assert.Equal(
            [("mirovan_level", typeof(Level)), ("level_order", typeof(LevelOrder))],
            ServerObjectFactory.GetRegisteredTypes().Take(2).Select(entry => (entry.Key, entry.Value)));
        Assert.True(File.Exists(PlayerProgressHelper.SaveFilePath));
        Assert.NotNull(GameplayConfiguration.instance);
    }

    [Fact]
    public void HidingTheInterfaceTogglesTheCoreCanvasBetweenVisibleAndHidden()
    {
        var helper = new GameObject("Replay").AddComponent<ReplayCanvasHelper>();
        // With no boot scene loaded yet, the call has to pass without an exception.
        helper.HideUI();
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        m_host.StepFrames(2);
        Canvas canvas = Corvane.Core!.GetCanvas()!;

        helper.HideUI();
        Assert.Equal(0f, canvas.GetComponent<CanvasGroup>()!.alpha);
        helper.HideUI();
        Assert.Equal(1f, canvas.GetComponent<CanvasGroup>()!.alpha);
        // A half-faded canvas becomes fully visible and not hidden, so only an alpha of 1 leads to
        // 0.
        canvas.GetComponent<CanvasGroup>()!.alpha = 0.5f;
        helper.HideUI();
        Assert.Equal(1f, canvas.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void TheDesktopMarkerRemovesItselfButNotItsObject()
    {
        var holder = new GameObject("Holder");
        DesktopApp marker = holder.AddComponent<DesktopApp>();

        // The marker is gone after two frames, and since it destroys only the component, its
        // holder stays alive.
        m_host.StepFrames(2);

        Assert.False(marker.IsAlive);
        Assert.True(holder.IsAlive);
    }
}
