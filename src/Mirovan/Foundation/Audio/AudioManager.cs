using System.Collections;
using System.Globalization;
using Mirovan.Analytics;
using VLAds.Ads;
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace VLAudio;

/// <summary>
/// The audio service: music and sound effects on one channel per group of the mixer, the player's two switches
/// (kept in the save data as "MUSIC_ENABLED" and "SFX_ENABLED", on by default) expressed as one of four mixer
/// snapshots, and silence while an advertisement is on screen. Without its interface no channel exists and
/// nothing plays on a channel.
/// </summary>
public class AudioManager
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;
    public const string MUSIC_ENABLED_KEY = "MUSIC_ENABLED";
    public const string SFX_ENABLED_KEY = "SFX_ENABLED";
    public const string CHANNEL_OBJECT_NAME = "{0} Channel ({1})";
    public const string MUSIC_INTERACTION = "Audio Music";
    public const string SFX_INTERACTION = "Audio SFX";

    /// <summary>The audio asset: the mixer, its four snapshots and the standard sound list.</summary>
    public interface IDelegate
    {
        AudioMixer? GetAudioMixer();

        AudioMixerSnapshot? GetAllSnapshot();

        AudioMixerSnapshot? GetNoneSnapshot();

        AudioMixerSnapshot? GetMusicSnapshot();

        AudioMixerSnapshot? GetSFXSnapshot();

        AudioSoundList? GetAudioSoundList();
    }

    protected IDelegate? m_delegate;
    protected readonly List<AudioChannel> m_channels = [];
    protected float m_musicPausePosition;
    protected bool m_sfxEnabled = true;
    protected bool m_musicEnabled = true;
    protected int m_oneShotIndex;

    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    /// <summary>The channels, one per mixer group in the mixer's order.</summary>
    public IReadOnlyList<AudioChannel> Channels => m_channels;

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            SwitchChanged(MUSIC_INTERACTION, value);
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            SwitchChanged(SFX_INTERACTION, value);
        }
    }

    /// <summary>
    /// Listens for ads on screen, and with an interface builds the channels, reads the two switches and selects
    /// their snapshot.
    /// </summary>
    public virtual void Initialise(IDelegate? del)
    {
        m_delegate = del;
        AdEvents.AdStartedShow += MuteForAds;
        AdEvents.AdShown += _ => ApplySwitches();
        AdEvents.AdFailedShow += ApplySwitches;
        if (del == null)
        {
            return;
        }

        BuildChannels(del.GetAudioMixer());
        m_musicEnabled = Corvane.Core?.GetBool(MUSIC_ENABLED_KEY, true) ?? true;
        m_sfxEnabled = Corvane.Core?.GetBool(SFX_ENABLED_KEY, true) ?? true;
        ApplySwitches();
    }

    /// <summary>Plays on the channel, or detached (see <see cref="PlayClipAtPoint"/>) for any other channel number.</summary>
    public virtual void Play(AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping,
        Action? callback, float pitch)
    {
        if (IsChannel(channel))
        {
            m_channels[channel].Play(clipRef, delay, force, looping, callback, pitch);
        }
        else
        {
            PlayClipAtPoint(clipRef, Vector3.zero);
        }
    }

    public virtual void PlayOneShot(AudioClipReference? clipRef, int channel, float volume, float pitch)
    {
        if (IsChannel(channel))
        {
            m_channels[channel].PlayOneShot(clipRef, volume, pitch);
        }
        else
        {
            PlayClipAtPoint(clipRef, Vector3.zero);
        }
    }

    /// <summary>Plays the clip once at full volume on a temporary source at the position, outside the mixer's channels.</summary>
    public void PlayClipAtPoint(AudioClipReference? clipRef, Vector3 position)
    {
        if (clipRef?.audioClip != null)
        {
            AudioSource.PlayClipAtPoint(clipRef.audioClip, position);
        }
    }

    public virtual void Stop(int channel)
    {
        if (CheckChannel(channel, nameof(Stop)))
        {
            m_channels[channel].Stop();
        }
    }

    public void SetLooping(int channel, bool looping)
    {
        if (CheckChannel(channel, nameof(SetLooping)))
        {
            m_channels[channel].SetLooping(looping);
        }
    }

    public AudioChannel? GetChannel(int channel) => CheckChannel(channel, nameof(GetChannel)) ? m_channels[channel] : null;

    public AudioSource? GetAudioSourceForChannel(int channel) =>
        CheckChannel(channel, nameof(GetAudioSourceForChannel)) ? m_channels[channel].GetAudioSource() : null;

    /// <summary>Sets the channel's source volume at once (time 0 or less) or linearly over <paramref name="time"/> seconds.</summary>
    public virtual void SetChannelVolumeInTime(int channel, float volume, float time)
    {
        if (!CheckChannel(channel, nameof(SetChannelVolumeInTime)) || m_channels[channel].GetAudioSource() is not { } source)
        {
            return;
        }

        if (time <= 0f)
        {
            source.volume = volume;
            return;
        }

        CoroutineHelper.Instance?.Run(ChangeVolume(source, volume, time));
    }

    public void PauseChannel(int channel, float time)
    {
        if (CheckChannel(channel, nameof(PauseChannel)))
        {
            m_channels[channel].Pause(time);
        }
    }

    public void UnpauseChannel(int channel, float time)
    {
        if (CheckChannel(channel, nameof(UnpauseChannel)))
        {
            m_channels[channel].Unpause(time);
        }
    }

    /// <summary>Silences everything at once while an ad is on screen.</summary>
    public void MuteForAds() => m_delegate?.GetNoneSnapshot()?.TransitionTo(0f);

    public void SaveAudioSettings()
    {
        Corvane.Core?.SetBool(MUSIC_ENABLED_KEY, m_musicEnabled);
        Corvane.Core?.SetBool(SFX_ENABLED_KEY, m_sfxEnabled);
    }

    private void BuildChannels(AudioMixer? mixer)
    {
        if (mixer == null)
        {
            Log.Warning("Audio: the audio interface has no mixer; no channel is built and sounds play only detached.");
            return;
        }

        IReadOnlyList<AudioMixerGroup> groups = mixer.groups;
        for (int i = 0; i < groups.Count; i++)
        {
            var channelObject = new GameObject(string.Format(CultureInfo.InvariantCulture, CHANNEL_OBJECT_NAME, groups[i].name, i));
            channelObject.MarkPersistent();
            AudioChannel channel = channelObject.AddComponent<AudioChannel>();
            channel.Init(groups[i]);
            m_channels.Add(channel);
        }
    }

    /// <summary>Selects the snapshot of the two switches: all, music only, sound effects only, or none.</summary>
    private void ApplySwitches()
    {
        if (m_delegate == null)
        {
            return;
        }

        AudioMixerSnapshot? snapshot = (m_musicEnabled, m_sfxEnabled) switch
        {
            (true, true) => m_delegate.GetAllSnapshot(),
            (true, false) => m_delegate.GetMusicSnapshot(),
            (false, true) => m_delegate.GetSFXSnapshot(),
            (false, false) => m_delegate.GetNoneSnapshot(),
        };
        snapshot?.TransitionTo(0f);
    }

    private void SwitchChanged(string interaction, bool value)
    {
        ApplySwitches();
        SaveAudioSettings();
        Corvane.Analytics?.AddEvent(new PlayerInteractionSchema(interaction, PlayerInteractionSchema.InteractionAction.TOGGLED, value ? 1 : 0));
    }

    private bool IsChannel(int channel) => channel >= 0 && channel < m_channels.Count;

    private bool CheckChannel(int channel, string operation)
    {
        if (IsChannel(channel))
        {
            return true;
        }

        Log.Warning($"Audio: {operation} was given channel {channel}, but the channels are 0 to {m_channels.Count - 1}; nothing is done.");
        return false;
    }

    private static IEnumerator ChangeVolume(AudioSource source, float target, float time)
    {
        float start = source.volume;
        float timer = 0f;
        while (timer < time)
        {
            timer += Time.deltaTime;
            source.volume = timer >= time ? target : MathX.Lerp(start, target, timer / time);
            yield return null;
        }
    }
}
