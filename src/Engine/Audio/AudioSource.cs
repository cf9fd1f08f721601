using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Audio;

/// <summary>
/// Plays clips, headless: what it plays, from where, how loud and for how long are kept and recorded.
/// The main voice plays <see cref="clip"/> (after an optional delay given in samples at 44100 per second)
/// and stops when the clip's length has played, unless it loops; one-shots play beside it. Playback runs
/// on real time, faster or slower by |pitch|. Switching the source off stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Samples per second of the delays given to <see cref="Play(ulong)"/>.</summary>
    public const int DelaySampleRate = 44100;

    [NonSerialized]
    private readonly List<AudioSourceEvent> m_log = [];
    [NonSerialized]
    private readonly List<OneShot> m_oneShots = [];
    private float m_volume = 1f;
    private float m_pitch = 1f;
    private bool m_mainPlaying;
    private float m_delayLeft;
    private float m_time;
    private bool m_destroyWhenDone;

    public AudioClip? clip { get; set; }

    /// <summary>0..1.</summary>
    public float volume
    {
        get => m_volume;
        set => m_volume = float.IsFinite(value) ? MathX.Clamp01(value) : m_volume;
    }

    /// <summary>-3..3; playback speed is its magnitude.</summary>
    public float pitch
    {
        get => m_pitch;
        set => m_pitch = float.IsFinite(value) ? MathX.Clamp(value, -3f, 3f) : m_pitch;
    }

    public bool loop { get; set; }

    public bool mute { get; set; }

    /// <summary>Plays <see cref="clip"/> when the source is first switched on (true unless changed).</summary>
    public bool playOnAwake { get; set; } = true;

    /// <summary>The mixer group the source feeds; none sends it straight to the output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>0 plays flat, 1 plays fully positioned in the world.</summary>
    public float spatialBlend { get; set; }

    /// <summary>True while the main voice or a one-shot plays (a pending delay counts) and the source is not paused.</summary>
    public bool isPlaying => !isPaused && (m_mainPlaying || m_oneShots.Count > 0);

    public bool isPaused { get; private set; }

    /// <summary>Seconds into the main voice's clip.</summary>
    public float time
    {
        get => m_time;
        set => m_time = float.IsFinite(value) ? MathX.Clamp(value, 0f, clip?.length ?? 0f) : m_time;
    }

    public int timeSamples => clip is null ? 0 : (int)(m_time * clip.frequency);

    /// <summary>The volume heard: volume times the mixer group's gain, 0 when muted.</summary>
    public float effectiveVolume => mute ? 0f : m_volume * (outputAudioMixerGroup?.effectiveGain ?? 1f);

    /// <summary>Seconds of the pending start delay.</summary>
    public float delayRemaining => m_delayLeft;

    /// <summary>Everything asked of the source and its clips' ends, in order.</summary>
    public IReadOnlyList<AudioSourceEvent> history => m_log;

    /// <summary>The clips of the one-shots still playing.</summary>
    public IReadOnlyList<AudioClip> oneShotsPlaying => [.. m_oneShots.Select(s => s.clip)];

    public void Play() => Play(0UL);

    /// <summary>Plays the clip from its start after delay samples at 44100 per second.</summary>
    public void Play(ulong delay)
    {
        Record(AudioSourceEventKind.Play, clip, 1f, delay);
        if (clip is null)
        {
            Log.Warning($"AudioSource \"{name}\" has no clip to play");
            m_mainPlaying = false;
            return;
        }

        m_mainPlaying = true;
        isPaused = false;
        m_time = 0f;
        m_delayLeft = delay / (float)DelaySampleRate;
        AudioSystem.current?.Track(this);
    }

    public void PlayDelayed(float seconds) => Play((ulong)System.Math.Max(0d, System.Math.Round((double)seconds * DelaySampleRate)));

    /// <summary>Plays a clip once beside the main voice at volume times volumeScale.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        Record(AudioSourceEventKind.PlayOneShot, oneShotClip, volumeScale, 0);
        if (oneShotClip is null)
        {
            Log.Warning($"AudioSource \"{name}\": PlayOneShot was given no clip");
            return;
        }

        isPaused = false;
        m_oneShots.Add(new OneShot(oneShotClip, oneShotClip.length));
        AudioSystem.current?.Track(this);
    }

    public void Pause()
    {
        Record(AudioSourceEventKind.Pause, clip, 1f, 0);
        if (m_mainPlaying || m_oneShots.Count > 0)
        {
            isPaused = true;
        }
    }

    public void UnPause()
    {
        Record(AudioSourceEventKind.UnPause, clip, 1f, 0);
        isPaused = false;
    }

    /// <summary>Stops the main voice (back to its start) and every one-shot.</summary>
    public void Stop()
    {
        Record(AudioSourceEventKind.Stop, clip, 1f, 0);
        StopVoices();
    }

    /// <summary>Plays a clip once at full volume times volume on a temporary object at the position, which goes when the clip has played.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null)
        {
            return null;
        }

        var holder = new GameObject("One shot audio");
        holder.transform.position = position;
        AudioSource source = holder.AddComponent<AudioSource>();
        source.clip = clip;
        source.volume = volume;
        source.spatialBlend = 1f;
        source.m_destroyWhenDone = true;
        source.Play();
        return source;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip is not null && !m_mainPlaying)
        {
            Play();
        }
    }

    protected override void OnDisable() => StopVoices();

    /// <summary>Advances playback by seconds of real time; false when nothing is left playing or paused.</summary>
    internal bool Advance(float seconds)
    {
        if (isPaused)
        {
            return true;
        }

        float step = seconds * MathF.Abs(m_pitch);
        if (m_mainPlaying)
        {
            AdvanceMain(seconds, step);
        }

        for (int i = m_oneShots.Count - 1; i >= 0; i--)
        {
            OneShot shot = m_oneShots[i];
            shot.remaining -= step;
            if (shot.remaining <= 0f)
            {
                m_oneShots.RemoveAt(i);
            }
        }

        bool busy = m_mainPlaying || m_oneShots.Count > 0;
        if (!busy && m_destroyWhenDone)
        {
            Destroy(gameObject);
        }

        return busy;
    }

    private void AdvanceMain(float seconds, float step)
    {
        if (m_delayLeft > 0f)
        {
            m_delayLeft -= seconds;
            if (m_delayLeft > 0f)
            {
                return;
            }

            step = -m_delayLeft * MathF.Abs(m_pitch);
            m_delayLeft = 0f;
        }

        float length = clip?.length ?? 0f;
        m_time += step;
        if (m_time < length)
        {
            return;
        }

        if (loop && length > 0f)
        {
            m_time %= length;
            return;
        }

        m_mainPlaying = false;
        m_time = 0f;
        Record(AudioSourceEventKind.Finished, clip, 1f, 0);
    }

    private void StopVoices()
    {
        m_mainPlaying = false;
        m_delayLeft = 0f;
        m_time = 0f;
        isPaused = false;
        m_oneShots.Clear();
    }

    private void Record(AudioSourceEventKind kind, AudioClip? eventClip, float volumeScale, ulong delay) =>
        m_log.Add(new AudioSourceEvent(kind, eventClip, volumeScale, delay, Time.realtimeSinceStartupAsDouble));

    private sealed class OneShot(AudioClip clip, float remaining)
    {
        public AudioClip clip { get; } = clip;

        public float remaining { get; set; } = remaining;
    }
}
