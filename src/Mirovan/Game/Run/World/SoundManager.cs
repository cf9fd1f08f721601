using Mirovan.Engine.Animation;
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>
/// The game's own music and sound-effect player, following the progress record's music and
/// effect switches. Effects are a random clip of the audio configuration's list for the sound,
/// played at normal pitch or at a set or random pitch on a second source.
/// </summary>
public class SoundManager : Behaviour
{
    public const float MUSIC_VOLUME = 0.7f;

    public static SoundManager? instance;

    public bool hapticIsOn = true;
    public AudioSource? musicAS;
    public float musicFadeoutTime = 0.45f;

    /// <summary>The effect source whose pitch varies.</summary>
    public AudioSource? sfxAS;

    /// <summary>The effect source at normal pitch.</summary>
    public AudioSource? sfxASNormalPitch;
    public float LowPitch = 0.8f;
    public float HighPitch = 1.2f;
    public Vector2 RandomLowPitch = new(0.7f, 0.9f);
    public Vector2 RandomNormalPitch = new(0.9f, 1.1f);
    public Vector2 RandomHighPitch = new(1.1f, 1.3f);

    static SoundManager() => StaticState.Register(() => instance = null);

    private static PlayerProgress? Progress => GameManager.instance?.Progress;

    /// <summary>Music on: volume 0.7 and playing. Music off: it fades out and then stops.</summary>
    public void MusicSettingsChanged()
    {
        if (musicAS == null)
        {
            return;
        }

        AudioSource music = musicAS;
        Tweens.Kill(music);
        if (Progress?.musicOn ?? true)
        {
            music.volume = MUSIC_VOLUME;
            music.Play();
        }
        else
        {
            Tweens.Volume(music, 0f, musicFadeoutTime).OnComplete(music.Stop);
        }
    }

    /// <summary>Plays a random clip of the sound's list once; nothing while effects are switched off.</summary>
    public void PlaySfxOneShot(Sound sound, PitchType pitchType)
    {
        if (!(Progress?.sfxOn ?? true))
        {
            return;
        }

        List<AudioClip>? clips = AudioConfiguration.instance?.GetSoundArray((int)sound);
        if (clips is not { Count: > 0 })
        {
            return;
        }

        AudioClip clip = clips[SharedRandom.Range(0, clips.Count)];
        if (pitchType == PitchType.Normal)
        {
            sfxASNormalPitch?.PlayOneShot(clip);
            return;
        }

        SetupSfxPitch(pitchType);
        sfxAS?.PlayOneShot(clip);
    }

    /// <summary>Sets the varying source's pitch for the type; other values leave it as it is.</summary>
    public void SetupSfxPitch(PitchType pitchType)
    {
        if (sfxAS == null)
        {
            return;
        }

        float? pitch = pitchType switch
        {
            PitchType.Normal => 1f,
            PitchType.Low => LowPitch,
            PitchType.High => HighPitch,
            PitchType.RandomLow => SharedRandom.Range(RandomLowPitch.x, RandomLowPitch.y),
            PitchType.RandomNormal => SharedRandom.Range(RandomNormalPitch.x, RandomNormalPitch.y),
            PitchType.RandomHigh => SharedRandom.Range(RandomHighPitch.x, RandomHighPitch.y),
            _ => null,
        };
        if (pitch is { } value)
        {
            sfxAS.pitch = value;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (!SceneSingleton.Claim(ref instance, this))
        {
            return;
        }

        gameObject.MarkPersistent();
    }

    protected override void Start()
    {
        base.Start();
        if (musicAS != null && (Progress?.musicOn ?? true))
        {
            musicAS.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }

        base.OnDestroy();
    }
}
