/*
 * Checks small interface widgets inside a running ScreenWorld, which is created and disposed with
 * each test. A test waits for the start screen, finds the widget by its child name, then taps it
 * or calls it and reads what the player would see or hear. The last test builds its own reacting
 * object and raises the progress-reward event directly.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLGameplay;

namespace Mirovan.Tests.Game.Screens;

/// <summary>The start screen's cosmetic button, the localised labels and the reaction to a progress-reward fill.</summary>
[Collection("GameHost")]
public sealed class HudWidgetTests : IDisposable
{
    private readonly ScreenWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void TheCosmeticButtonHidesWithOnlyTheDefaultUnlockedAndOtherwiseCyclesTheEquippedCosmetic()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        m_world.Host.Step();
        Assert.False(ScreenWorld.Child<CosmeticButton>(screen, ScreenTemplates.COSMETIC_BUTTON).gameObject.activeSelf);

        CosmeticManager cosmetics = CosmeticManager.Instance!;
        string first = cosmetics.GetClientIDOfCurrentCosmetic();
        string second = cosmetics.GetAllCosmetics().First(c => c.clientID != first).clientID;
        cosmetics.UnlockItemWithClientID(second, false);
        // The start screen is replaced after the unlock, so the new screen's button starts out
        // with two unlocked cosmetics.
        var again = (StartScreen)GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false)!;
        m_world.Host.StepFrames(2);
        CosmeticButton button = ScreenWorld.Child<CosmeticButton>(again, ScreenTemplates.COSMETIC_BUTTON);

        Assert.True(button.gameObject.activeSelf);
        // The total is one more than NumberOfCosmetics returns: if that were 4, the label would
        // read 2/5.
        Assert.Equal($"2/{cosmetics.NumberOfCosmetics() + 1}", button.m_unlockNumDisplay!.text);
        m_world.Tap(button);

        Assert.Equal(second, cosmetics.GetClientIDOfCurrentCosmetic());
        // The start screen also reacts to taps, so this makes sure that the tap on the button did
        // not start a run as well.
        Assert.False(again.RunStarted);
    }

    [Fact]
    public void ALabelShowsItsKeysTextAndKeepsItWhenANewKeyHasNone()
    {
        StartScreen screen = m_world.WaitForStartScreen();
        Text label = ScreenWorld.Child<Text>(screen, "TapToStartText");
        Assert.Equal("Tap to start", label.text);

        UITextLookup lookup = label.GetComponent<UITextLookup>()!;
        // A key without a text must leave the old label standing, not blank it or show the key.
        // The valid key afterwards proves that the lookup still works after a miss.
        lookup.SetText("Gameplay.NoSuchText");
        Assert.Equal("Tap to start", label.text);

        lookup.SetText("Gameplay.Boost");
        Assert.Equal("Boost", label.text);
    }

    /// <summary>
    /// The rows are the plain click, the sound switched off, and the sound on with a control whose
    /// tag opts out.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void ATapOnAControlClicksUnlessSoundIsOffOrTheControlIsTaggedNotTo(bool sound, bool tagged, int clicks)
    {
        StartScreen screen = m_world.WaitForStartScreen();
        Mirovan.Foundation.Corvane.Audio!.SFXEnabled = sound;
        Engine.UI.Button settings = ScreenWorld.Child<Engine.UI.Button>(screen, ScreenTemplates.SETTINGS_BUTTON);
        if (tagged)
        {
            settings.gameObject.tag = AudioAutoButton.DONT_TRIGGER_TAG;
        }

        m_world.Tap(settings);

        // One-shot plays of the click are counted over the audio sources found in the scene, so
        // the test does not care which source plays it. Summing also catches a click that sounds
        // twice.
        int played = EngineObject.FindObjectsOfType<Engine.Audio.AudioSource>()
            .Sum(source => source.history.Count(e => e.kind == Engine.Audio.AudioSourceEventKind.PlayOneShot && e.clip?.name == "auto_button"));
        Assert.Equal(clicks, played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnObjectFollowsWhetherTheFilledProgressRewardUnlockedItsItem(bool unlocked)
    {
        m_world.WaitForStartScreen();
        var target = new GameObject("Unlocked");
        // The object starts in the opposite state, so the test fails if the event does nothing.
        // With unlocked true it begins inactive and has to become active.
        target.SetActive(!unlocked);
        new GameObject("Reaction").AddComponent<ActivateOnItemAtTargetPercent>().m_object = target;

        // The item id is arbitrary, as the expected state depends on the flag alone.
        ProgressRewardManager.SendItemFillEndedEvent("any", unlocked);

        Assert.Equal(unlocked, target.activeSelf);
    }
}
