using Mirovan.Foundation;

namespace VLAudio;

/// <summary>
/// The audio service: music and sound effects on the mixer's channels and the player's two switches, kept in
/// the save data. Until the channels are built nothing plays.
/// </summary>
public class AudioManager
{
    public const int CHANNEL_ONESHOT = -1;
    public const int CHANNEL_MASTER = 0;
    public const int CHANNEL_MUSIC = 1;
    public const int CHANNEL_SFX = 2;
    public const string MUSIC_ENABLED_KEY = "MUSIC_ENABLED";
    public const string SFX_ENABLED_KEY = "SFX_ENABLED";

    public interface IDelegate
    {
        AudioSoundList? GetAudioSoundList();
    }

    protected IDelegate? m_delegate;
    protected bool m_sfxEnabled = true;
    protected bool m_musicEnabled = true;

    public AudioSoundList? AudioSoundList => m_delegate?.GetAudioSoundList();

    public bool MusicEnabled
    {
        get => m_musicEnabled;
        set
        {
            m_musicEnabled = value;
            SaveAudioSettings();
        }
    }

    public bool SFXEnabled
    {
        get => m_sfxEnabled;
        set
        {
            m_sfxEnabled = value;
            SaveAudioSettings();
        }
    }

    public virtual void Initialise(IDelegate? del)
    {
        m_delegate = del;
        if (del != null)
        {
            m_musicEnabled = Corvane.Core?.GetBool(MUSIC_ENABLED_KEY, true) ?? true;
            m_sfxEnabled = Corvane.Core?.GetBool(SFX_ENABLED_KEY, true) ?? true;
        }
    }

    public virtual void Play(AudioClipReference? clipRef, int channel, ulong delay, bool force, bool looping,
        Action? callback, float pitch)
    {
    }

    public virtual void PlayOneShot(AudioClipReference? clipRef, int channel, float volume, float pitch)
    {
    }

    public virtual void Stop(int channel)
    {
    }

    public virtual void SetChannelVolumeInTime(int channel, float volume, float time)
    {
    }

    public void SaveAudioSettings()
    {
        Corvane.Core?.SetBool(MUSIC_ENABLED_KEY, m_musicEnabled);
        Corvane.Core?.SetBool(SFX_ENABLED_KEY, m_sfxEnabled);
    }
}
