/*
 * Runs the audio manager inside a started SDK and reads the results from the mixer's active
 * snapshot, the channels' sources and the sources' event history. Switches and ads act through
 * snapshots, while playing, pausing and fading act on a channel's source. Time moves only when a
 * test steps the host, so the expected volumes and callbacks follow from clip lengths and the
 * seconds run.
 */
using Mirovan.Content;
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLAds.Ads;
using VLAudio;
using VLCore.UI;

namespace Mirovan.Tests.Foundation.Audio;

/// <summary>The audio service of a started SDK on the game's mixer: switches, snapshots, ads, channels and fades.</summary>
[Collection("GameHost")]
public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// The numbers in the tests derive from these two: the first clip lasts 2 seconds at volume
    /// 0.5, the second lasts 1 second at the default volume of 1.
    /// </summary>
    private static readonly AudioClipReference s_first = new() { audioClip = new AudioClip("first", 2f), volume = 0.5f };
    private static readonly AudioClipReference s_second = new() { audioClip = new AudioClip("second", 1f) };

    /// <summary>
    /// Not readonly, because one test replaces the harness with one configured before start. The
    /// properties below go through this field on each use, so they follow a relaunch or a
    /// replacement.
    /// </summary>
    private SdkHarness m_sdk = new();

    private AudioManager Audio => m_sdk.Bootstrap.m_audioManager!;

    private AudioMixer Mixer => Audio.Channels[0].GetAudioMixerGroup()!.audioMixer;

    private string Snapshot => Mixer.activeSnapshot!.name;

    public void Dispose() => m_sdk.Dispose();

    [Fact]
    public void AFreshInstallPlaysEverythingAndTurningMusicOffIsSavedAndReported()
    {
        Assert.True(Audio.MusicEnabled && Audio.SFXEnabled);
        Assert.Equal(AudioContent.ALL_SNAPSHOT, Snapshot);

        Corvane.Audio!.MusicEnabled = false;

        Assert.Equal(AudioContent.SFX_SNAPSHOT, Snapshot);
        // The default passed in is true, so a false answer can only come from a saved value.
        Assert.False(Corvane.Core!.GetBool(AudioManager.MUSIC_ENABLED_KEY, true));
        Dictionary<string, object> interaction = Assert.Single(m_sdk.Bootstrap.Schemas("player_interaction"));
        Assert.Equal(("Audio Music", "TOGGLED", 0), ((string)interaction["app_action_context"], (string)interaction["app_action_type"], (int)interaction["app_action_value"]));
    }

    [Theory]
    [InlineData(true, true, AudioContent.ALL_SNAPSHOT, 1f, 1f)]
    [InlineData(true, false, AudioContent.MUSIC_SNAPSHOT, 1f, 0f)]
    [InlineData(false, true, AudioContent.SFX_SNAPSHOT, 0f, 1f)]
    [InlineData(false, false, AudioContent.NONE_SNAPSHOT, 0f, 0f)]
    public void TheTwoSwitchesSelectOneOfFourSnapshotsAlsoOnTheNextLaunch(bool music, bool sfx, string snapshot, float musicGain, float sfxGain)
    {
        Audio.MusicEnabled = music;
        Audio.SFXEnabled = sfx;
        Assert.Equal(snapshot, Snapshot);

        // Starts the SDK again, so the switches, the snapshot and the group gains checked below
        // must come from what was saved.
        m_sdk.Relaunch();

        Assert.Equal((music, sfx, snapshot), (Audio.MusicEnabled, Audio.SFXEnabled, Snapshot));
        Assert.Equal(musicGain, Audio.Channels[AudioManager.CHANNEL_MUSIC].GetAudioMixerGroup()!.effectiveGain);
        Assert.Equal(sfxGain, Audio.Channels[AudioManager.CHANNEL_SFX].GetAudioMixerGroup()!.effectiveGain);
    }

    [Theory]
    [InlineData(AudioManager.MUSIC_ENABLED_KEY, AudioContent.SFX_SNAPSHOT)]
    [InlineData(AudioManager.SFX_ENABLED_KEY, AudioContent.MUSIC_SNAPSHOT)]
    public void ASwitchKeptAsAPlainPreferenceByAnOlderVersionIsStillRead(string key, string snapshot)
    {
        // The harness from the field initialiser is disposed here because nothing would refer to
        // it after the replacement. The new one gets the plain preference 0 through its configure
        // callback and is disposed at the end of the test.
        m_sdk.Dispose();
        m_sdk = new SdkHarness(configure: _ => DevicePreferences.SetInt(key, 0));

        Assert.Equal(snapshot, Snapshot);
    }

    [Theory]
    [InlineData(true, true, "shown")]
    [InlineData(false, true, "shown")]
    [InlineData(true, false, "failed")]
    [InlineData(false, true, "failed")]
    public void AnAdOnScreenSilencesEverythingAndItsEndRestoresTheSwitchesSnapshot(bool music, bool sfx, string end)
    {
        Audio.MusicEnabled = music;
        Audio.SFXEnabled = sfx;
        // The snapshot is remembered rather than assumed to be ALL_SNAPSHOT: with music off, the
        // end of the ad must return to SFX_SNAPSHOT.
        string before = Snapshot;

        AdEvents.SendAdStartedShowEvent();
        Assert.Equal(AudioContent.NONE_SNAPSHOT, Snapshot);
        Assert.Equal(0f, Audio.Channels[AudioManager.CHANNEL_MASTER].GetAudioMixerGroup()!.effectiveGain);

        if (end == "shown")
        {
            AdEvents.SendAdShownEvent("game_over");
        }
        else
        {
            AdEvents.SendAdFailedShowEvent();
        }

        Assert.Equal(before, Snapshot);
    }

    [Fact]
    public void EveryMixerGroupHasItsOwnPersistentChannel()
    {
        // A channel's index is its position in this list, which the CHANNEL_ constants rely on
        // when they index Channels.
        Assert.Equal(["Master Channel (0)", "Music Channel (1)", "SFX Channel (2)"], Audio.Channels.Select(c => c.gameObject.name));
        Assert.All(Audio.Channels, channel =>
        {
            Assert.Equal(SceneManager.GetPersistentScene(), channel.gameObject.scene);
            Assert.Same(channel.GetAudioMixerGroup(), channel.GetAudioSource()!.outputAudioMixerGroup);
        });
        Assert.Equal(["Master", "Music", "SFX"], Audio.Channels.Select(c => c.GetAudioMixerGroup()!.name));
    }

    [Theory]
    [InlineData(false, "first")]
    [InlineData(true, "second")]
    public void PlayWithoutForceLeavesAPlayingClipAlone(bool force, string playing)
    {
        Velmora.PlaySFX(s_first);
        // Half a second into a clip of 2 seconds, so the channel is still busy when the second
        // clip is asked for.
        m_sdk.Host.RunFor(0.5f);

        Velmora.PlaySFX(s_second, force: force);

        AudioSource source = Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        Assert.Equal(playing, source.clip!.name);
        Assert.True(source.isPlaying);
        // The history counts starts: a refused play adds no event, and a forced one adds a second.
        Assert.Equal(force ? 2 : 1, source.history.Count(e => e.kind == AudioSourceEventKind.Play));
    }

    [Fact]
    public void PlaySetsTheVolumeLoopingPitchAndDelayAndCallsBackAfterTheClipsLength()
    {
        AudioChannel music = Audio.GetChannel(AudioManager.CHANNEL_MUSIC)!;
        music.SetVolume(0.8f);
        int calls = 0;

        // The delay is given in samples: 22050 becomes 0.5 seconds, at 44100 samples per second.
        Velmora.PlayMusic(s_first, delay: 22050, looping: true, callback: () => calls++, pitch: 1.5f);

        AudioSource source = music.GetAudioSource()!;
        // The source's volume is the clip's times the channel's base volume, 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, source.volume, 0.0001f);
        Assert.Equal(0.5f, source.delayRemaining, 0.0001f);
        Assert.Equal((true, 1.5f), (source.loop, source.pitch));
        // The callback waits for the clip's plain length of 2 seconds: nothing at 1.9, one call by
        // 2.1. Counting the pitch and the delay would give 2 / 1.5 + 0.5, about 1.83 seconds, and
        // would fail here.
        m_sdk.Host.RunFor(1.9f);
        Assert.Equal(0, calls);
        m_sdk.Host.RunFor(0.2f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void AForcedRestartDropsTheCallbackOfTheClipItCutOff()
    {
        var called = new List<string>();
        Velmora.PlaySFX(s_first, callback: () => called.Add("first"));
        m_sdk.Host.RunFor(0.5f);

        // No force argument is given, so the default applies, and it cuts off the playing clip.
        // The run of 3 seconds goes well past the moment when the first clip's callback would have
        // come.
        Velmora.PlaySFX(s_second, callback: () => called.Add("second"));
        m_sdk.Host.RunFor(3f);

        Assert.Equal(["second"], called);
    }

    /// <summary>
    /// Three channels exist, 0 to 2, so 3 is the first index past the end and 40 lies far beyond
    /// it. Both are treated like CHANNEL_ONESHOT.
    /// </summary>
    [Theory]
    [InlineData(AudioManager.CHANNEL_ONESHOT)]
    [InlineData(3)]
    [InlineData(40)]
    public void PlayOffTheChannelsPlaysTheClipDetachedAtFullVolume(int channel)
    {
        Velmora.PlaySFX(s_first, channel: channel);
        Velmora.PlayOneShotSFX(s_second, 0.3f, channel);

        AudioSource[] detached = [.. EngineObject.FindObjectsOfType<AudioSource>().Where(s => s.gameObject.name == "One shot audio")];
        Assert.Equal(["first", "second"], detached.Select(s => s.clip!.name).Order());
        // A detached source has no mixer group and plays at 1, so neither the clip's 0.5 nor the
        // given 0.3 has an effect.
        Assert.All(detached, source => Assert.Equal((1f, null), (source.volume, source.outputAudioMixerGroup)));
        Assert.All(Audio.Channels, c => Assert.Empty(c.GetAudioSource()!.history));

        // Longer than the 2 seconds of the longer clip, after which the detached sources must be
        // gone.
        m_sdk.Host.RunFor(2.5f);
        Assert.All(detached, source => Assert.False(source.IsAlive));
    }

    [Fact]
    public void AOneShotOnAChannelTakesTheClipsVolumeTimesTheGivenOneButNotTheBaseVolume()
    {
        AudioChannel sfx = Audio.GetChannel(AudioManager.CHANNEL_SFX)!;
        sfx.SetVolume(0.1f);

        Velmora.PlayOneShotSFX(s_first, 0.6f, pitch: 2f);

        AudioSourceEvent shot = Assert.Single(sfx.GetAudioSource()!.history);
        Assert.Equal((AudioSourceEventKind.PlayOneShot, 2f), (shot.kind, sfx.GetAudioSource()!.pitch));
        // The clip's 0.5 times the given 0.6 makes 0.3. With the channel's base volume of 0.1
        // counted in, it would be 0.03.
        Assert.Equal(0.3f, shot.volumeScale, 0.0001f);
    }

    /// <summary>
    /// Pairs each operation with the name its warning must contain. The indexes lie on both sides
    /// of the valid range 0 to 2, and the two getters must also return null.
    /// </summary>
    public static TheoryData<string, Action<AudioManager>> BadChannelOperations => new()
    {
        { "Stop", audio => audio.Stop(3) },
        { "SetLooping", audio => audio.SetLooping(-1, true) },
        { "GetChannel", audio => Assert.Null(audio.GetChannel(7)) },
        { "GetAudioSourceForChannel", audio => Assert.Null(audio.GetAudioSourceForChannel(-4)) },
        { "SetChannelVolumeInTime", audio => audio.SetChannelVolumeInTime(5, 0f, 1f) },
        { "PauseChannel", audio => audio.PauseChannel(3, 0f) },
        { "UnpauseChannel", audio => audio.UnpauseChannel(-1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(BadChannelOperations))]
    public void AnOperationOnAChannelThatDoesNotExistLogsAndChangesNothing(string operation, Action<AudioManager> call)
    {
        // A clip plays on a real channel so that a misdirected stop, loop, pause or fade would
        // show in the final check.
        Velmora.PlaySFX(s_first);

        call(Audio);
        m_sdk.Host.RunFor(0.5f);

        Assert.True(m_sdk.Logged(LogLevel.Warning, $"Audio: {operation} was given channel"));
        AudioSource sfx = Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        Assert.Equal((true, false, 0.5f), (sfx.isPlaying, sfx.loop, sfx.volume));
    }

    /// <summary>
    /// A time of zero or less sets the volume at once. Over 1 second, the fade from 0.8 to 0.2
    /// stands at 0.5 halfway.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(-1f, 0.2f)]
    [InlineData(1f, 0.5f)]
    public void AChannelsVolumeChangesAtOnceOrLinearlyOverTheTime(float time, float halfwayVolume)
    {
        AudioSource source = Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        source.volume = 0.8f;

        Velmora.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.2f, time);
        m_sdk.Host.RunFor(0.5f);
        // The tolerance of 0.03 equals 0.05 seconds of this fade, which leaves room for whole
        // frames.
        Assert.Equal(halfwayVolume, source.volume, 0.03f);

        m_sdk.Host.RunFor(0.6f);
        Assert.Equal(0.2f, source.volume, 0.0001f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AFadedUnpauseBringsThePausedChannelBackToItsBaseVolumeInTheGivenTime(float pauseTime)
    {
        AudioChannel music = Audio.GetChannel(AudioManager.CHANNEL_MUSIC)!;
        // Looping keeps this clip of 1 second going through the pause and the fade, which together
        // take over 3 seconds.
        Velmora.PlayMusic(s_second, looping: true);
        AudioSource source = music.GetAudioSource()!;

        Audio.PauseChannel(AudioManager.CHANNEL_MUSIC, pauseTime);
        m_sdk.Host.RunFor(1.1f);
        Assert.True(music.GetChannelPaused());
        Assert.True(source.isPaused);
        // A faded pause leaves the source at 0, while an immediate one leaves its volume at 1. The
        // unpause has to reach the base volume from either state.
        Assert.Equal(pauseTime > 0f ? 0f : 1f, source.volume, 0.0001f);

        Audio.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 2f);
        m_sdk.Host.Step();
        Assert.False(music.GetChannelPaused());
        Assert.True(source.isPlaying);
        m_sdk.Host.RunFor(2.1f);

        Assert.Equal(music.GetVolume(), source.volume, 0.0001f);
    }

    [Fact]
    public void ClosingAPopupPlaysTheNegativeButtonSoundOnTheEffectsChannel()
    {
        var popUp = PopUpBase.ShowPopup<PopUpInfo>(Resources.Load<GameObject>(CoreUITemplates.INFO_POPUP_PATH)!, null)!;
        // Gives the popup half a second on screen before it is closed.
        m_sdk.Host.RunFor(0.5f);

        popUp.Close();

        AudioSource sfx = Audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        Assert.Equal("button_negative", sfx.clip!.name);
        Assert.True(sfx.isPlaying);
    }
}
