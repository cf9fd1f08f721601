/*
 * Drives the settings popup's handlers directly and checks their effect on the audio and haptics
 * services, the analytics events, the opened links and the sounds played. Open shows the popup and
 * runs two frames, after which its switches can be read. Stored flags and links are therefore set
 * before calling Open. The mail link builder is a pure function and is tested without a popup.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.UI;
using VLUserInterface;

namespace Mirovan.Tests.Foundation;

/// <summary>The settings popup opened from its template path over a started SDK.</summary>
[Collection("GameHost")]
public sealed class PopUpSettingsTests : IDisposable
{
    private readonly SdkHarness m_sdk = new();

    public void Dispose() => m_sdk.Dispose();

    [Theory]
    [InlineData(true, PopUpSettings.ANIM_ON)]
    [InlineData(false, PopUpSettings.ANIM_OFF)]
    public void OpeningShowsTheStoredSoundFlagAndReportsItselfOnce(bool sfxEnabled, string shown)
    {
        // Set before opening, so the switch has to pick up the stored flag and not a default.
        Corvane.Audio!.SFXEnabled = sfxEnabled;

        PopUpSettings popUp = Open();

        Assert.Equal(shown, popUp.m_soundToggle!.GetCurrentAnim());
        Assert.Single(m_sdk.Bootstrap.Named("settings_pressed"));
        // Expected values follow the haptics service's own answer: without support the group is
        // hidden and its switch reports an empty animation name.
        bool supported = Corvane.Haptics!.GetSupported();
        Assert.Equal(supported, popUp.m_hapticToggleGroup!.activeSelf);
        Assert.Equal(supported ? (Corvane.Haptics.GetEnabled() ? PopUpSettings.ANIM_ON : PopUpSettings.ANIM_OFF) : string.Empty,
            popUp.m_hapticToggle!.GetCurrentAnim());
    }

    [Fact]
    public void PressingTheSoundSwitchTwiceReportsOffThenOnAndLeavesTheFlagAsItWas()
    {
        Corvane.Audio!.SFXEnabled = true;
        PopUpSettings popUp = Open();

        popUp.OnSoundTogglePressed();
        // Lets the switch move into its slide before its current animation is read.
        m_sdk.Host.StepFrames(2);
        Assert.False(Corvane.Audio.SFXEnabled);
        Assert.Equal(PopUpSettings.ANIM_SLIDEOFF, popUp.m_soundToggle!.GetCurrentAnim());
        popUp.OnSoundTogglePressed();

        Assert.True(Corvane.Audio.SFXEnabled);
        // Single also checks that the event carries exactly one parameter.
        Assert.Equal(["off", "on"], m_sdk.Bootstrap.Named("sound_toggled").Select(p => (string)Assert.Single(p).Value));
    }

    [Fact]
    public void PressingTheHapticsSwitchFlipsTheServicesFlagAndReportsTheNewState()
    {
        // The test does not assume a starting state, only that one press inverts it.
        bool before = Corvane.Haptics!.GetEnabled();
        PopUpSettings popUp = Open();

        popUp.OnHapticTogglePressed();

        Assert.Equal(!before, Corvane.Haptics.GetEnabled());
        Assert.Equal(before ? "off" : "on", (string)Assert.Single(Assert.Single(m_sdk.Bootstrap.Named("haptic_toggled"))).Value);
    }

    /// <summary>
    /// Spaces become %20 and a literal plus becomes %2b, so the two cannot be confused, and é is
    /// escaped as its two UTF-8 bytes. A body asking for {1} when only one value is supplied is
    /// used unformatted, with its braces escaped, instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("support@mirovan.example", "{0} feedback", "Rocket Game", "Player id: {0}", "p 42",
        "mailto:support@mirovan.example?subject=Rocket%20Game%20feedback&body=Player%20id%3a%20p%2042")]
    [InlineData("s@x", "{0}", "A+B", "{0}", "é&=", "mailto:s@x?subject=A%2bB&body=%c3%a9%26%3d")]
    [InlineData("s@x", "no placeholder", "Game", "{1} broken", "id", "mailto:s@x?subject=no%20placeholder&body=%7b1%7d%20broken")]
    public void TheMailLinkEscapesSpacesAsPercent20(string recipient, string subject, string game, string body, string player, string link) =>
        Assert.Equal(link, PopUpSettings.BuildFeedbackMailLink(recipient, subject, game, body, player));

    [Fact]
    public void FeedbackOnlineOpensTheMailLinkAndOfflineShowsTheInfoPopup()
    {
        PopUpSettings popUp = Open();
        UrlOpener urls = DeviceServices.Current!.Urls;

        popUp.OnEmailPressed();
        Assert.StartsWith("mailto:", Assert.Single(urls.Opened), StringComparison.Ordinal);

        DeviceServices.Current.Reachability.InternetReachability = NetworkReachability.NotReachable;
        popUp.OnEmailPressed();

        // Still the one link from the online press. The count of two below is the settings popup
        // plus the info popup.
        Assert.Single(urls.Opened);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
    }

    [Theory]
    [InlineData("https://mirovan.example/privacy", true)]
    [InlineData(null, false)]
    public void ThePrivacyButtonOpensTheConsentSectionsAddress(string? link, bool opens)
    {
        Corvane.GameSettings!.GetGameSettings()!.gdpr!.privacyPolicyLink = link;
        PopUpSettings popUp = Open();

        popUp.OnPrivacyPolicyPressed();

        // A missing link makes the button do nothing rather than open an empty address.
        Assert.Equal(opens ? [link!] : [], DeviceServices.Current!.Urls.Opened);
    }

    [Fact]
    public void TheCloseButtonPlaysTheNegativeSoundTwiceAndTheSettingsButtonOpensThePopupAgain()
    {
        PopUpSettings popUp = Open();
        VLAudio.AudioSoundList sounds = Corvane.Audio!.AudioSoundList!;
        Assert.Equal((sounds.ButtonPositive, VLAudio.AudioManager.CHANNEL_SFX), m_sdk.Bootstrap.SoundsPlayed[^1]);
        // Opening has already played the positive sound; clearing the list leaves only what
        // closing adds.
        m_sdk.Bootstrap.SoundsPlayed.Clear();

        popUp.OnClosePressed();
        // Gives the outro enough frames to end, so the popup is gone before the button opens a new
        // one.
        m_sdk.Host.StepFrames(30);

        // One close produces two identical entries, so dropping either play call fails here.
        Assert.Equal([(sounds.ButtonNegative, VLAudio.AudioManager.CHANNEL_SFX), (sounds.ButtonNegative, VLAudio.AudioManager.CHANNEL_SFX)],
            m_sdk.Bootstrap.SoundsPlayed);

        Assert.False(popUp.IsAlive);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        new GameObject("Settings").AddComponent<SettingsButton>().OnPress();
        Assert.Equal(1, PopUpBase.NumPopupsActive());
    }

    private PopUpSettings Open()
    {
        PopUpSettings? popUp = PopUpSettings.Show();
        Assert.NotNull(popUp);
        // The first frame sets the switches up; the next shows the states they entered.
        m_sdk.Host.StepFrames(2);
        return popUp;
    }
}
