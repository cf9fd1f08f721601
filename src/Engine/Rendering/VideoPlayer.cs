using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// Plays a local video file into a texture (state only). Preparing reads the file and is ready after
/// <see cref="VideoLibrary.framesToPrepare"/> frames; a file that cannot be read reports an error and
/// never becomes ready. Playback runs on real time at the file's frame rate; at the last frame a looping
/// player starts over and any player raises <see cref="loopPointReached"/>, and a player that does not
/// loop stops. Sound goes nowhere, to the output, or to an audio source per track.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    [NonSerialized]
    private readonly Dictionary<ushort, AudioSource> m_targets = [];
    [NonSerialized]
    private readonly HashSet<ushort> m_enabledTracks = [0];
    private VideoFileInfo m_info;
    private int m_prepareFramesLeft = -1;
    private bool m_playWhenPrepared;
    private double m_time;

    /// <summary>The file's path or file:// address.</summary>
    public string? url { get; set; }

    public bool playOnAwake { get; set; } = true;

    public bool isLooping { get; set; }

    public float playbackSpeed { get; set; } = 1f;

    public VideoAudioOutputMode audioOutputMode { get; set; } = VideoAudioOutputMode.Direct;

    /// <summary>Audio tracks the player controls (1 unless changed).</summary>
    public ushort controlledAudioTrackCount { get; set; } = 1;

    public bool isPrepared { get; private set; }

    public bool isPreparing => m_prepareFramesLeft >= 0 && !isPrepared;

    public bool isPlaying { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>The frame shown, -1 before the first.</summary>
    public long frame => isPrepared && (isPlaying || isPaused || m_time > 0d) ? (long)System.Math.Min(m_time * m_info.frameRate, m_info.frameCount == 0 ? 0 : m_info.frameCount - 1) : -1;

    public ulong frameCount => isPrepared ? m_info.frameCount : 0;

    public float frameRate => isPrepared ? m_info.frameRate : 0f;

    /// <summary>Seconds into the video.</summary>
    public double time => m_time;

    public double length => isPrepared && m_info.frameRate > 0f ? m_info.frameCount / m_info.frameRate : 0d;

    /// <summary>The picture the video plays into, once prepared.</summary>
    public Texture2D? texture { get; private set; }

    /// <summary>Times <see cref="Play"/> was called.</summary>
    public int playCount { get; private set; }

    /// <summary>The last error reported, or none.</summary>
    public string? lastError { get; private set; }

    public event Action<VideoPlayer>? prepareCompleted;

    public event Action<VideoPlayer>? started;

    public event Action<VideoPlayer>? loopPointReached;

    public event Action<VideoPlayer, string>? errorReceived;

    /// <summary>Starts reading the file; ready after the host's prepare frames.</summary>
    public void Prepare()
    {
        if (isPrepared || isPreparing)
        {
            return;
        }

        if (VideoLibrary.Lookup(url) is not VideoFileInfo info)
        {
            Fail("Cannot read the video file \"" + (url ?? string.Empty) + "\"");
            return;
        }

        m_info = info;
        int frames = VideoLibrary.framesToPrepare;
        m_prepareFramesLeft = frames < 0 ? int.MaxValue : frames;
        if (frames == 0)
        {
            FinishPreparing();
        }
    }

    /// <summary>Plays, preparing first when needed.</summary>
    public void Play()
    {
        playCount++;
        if (!isPrepared)
        {
            m_playWhenPrepared = true;
            Prepare();
            return;
        }

        StartPlaying();
    }

    public void Pause()
    {
        if (isPlaying)
        {
            isPlaying = false;
            isPaused = true;
        }
    }

    /// <summary>Stops, back to the start, and releases the prepared file.</summary>
    public void Stop()
    {
        isPlaying = false;
        isPaused = false;
        isPrepared = false;
        m_prepareFramesLeft = -1;
        m_playWhenPrepared = false;
        m_time = 0d;
        texture = null;
    }

    public void EnableAudioTrack(ushort trackIndex, bool enabled)
    {
        if (enabled)
        {
            m_enabledTracks.Add(trackIndex);
        }
        else
        {
            m_enabledTracks.Remove(trackIndex);
        }
    }

    public bool IsAudioTrackEnabled(ushort trackIndex) => m_enabledTracks.Contains(trackIndex);

    public void SetTargetAudioSource(ushort trackIndex, AudioSource? source)
    {
        if (source is null)
        {
            m_targets.Remove(trackIndex);
        }
        else
        {
            m_targets[trackIndex] = source;
        }
    }

    public AudioSource? GetTargetAudioSource(ushort trackIndex) => m_targets.TryGetValue(trackIndex, out AudioSource? source) ? source : null;

    /// <summary>Whether the track's sound is heard: output on, track on and, for source output, a live source set.</summary>
    public bool IsAudioTrackAudible(ushort trackIndex) => audioOutputMode switch
    {
        VideoAudioOutputMode.None => false,
        VideoAudioOutputMode.Direct => IsAudioTrackEnabled(trackIndex),
        _ => IsAudioTrackEnabled(trackIndex) && GetTargetAudioSource(trackIndex) is { } source && source.IsAlive && !source.mute,
    };

    protected override void Start()
    {
        if (playOnAwake && !string.IsNullOrEmpty(url) && !isPlaying && !isPreparing)
        {
            Play();
        }
    }

    protected override void Update()
    {
        if (isPreparing)
        {
            m_prepareFramesLeft--;
            if (m_prepareFramesLeft <= 0)
            {
                FinishPreparing();
            }

            return;
        }

        if (!isPlaying)
        {
            return;
        }

        m_time += Time.unscaledDeltaTime * playbackSpeed;
        double end = length;
        if (m_time < end)
        {
            return;
        }

        if (isLooping && end > 0d)
        {
            m_time %= end;
            loopPointReached?.Invoke(this);
            return;
        }

        m_time = end;
        isPlaying = false;
        loopPointReached?.Invoke(this);
    }

    protected override void OnDisable()
    {
        isPlaying = false;
        isPaused = false;
    }

    private void FinishPreparing()
    {
        m_prepareFramesLeft = -1;
        isPrepared = true;
        texture = new Texture2D(m_info.width, m_info.height, "video " + (url ?? string.Empty));
        prepareCompleted?.Invoke(this);
        if (m_playWhenPrepared)
        {
            m_playWhenPrepared = false;
            StartPlaying();
        }
    }

    private void StartPlaying()
    {
        if (isPlaying)
        {
            return;
        }

        if (!isPaused && m_time >= length)
        {
            m_time = 0d;
        }

        isPlaying = true;
        isPaused = false;
        started?.Invoke(this);
    }

    private void Fail(string message)
    {
        lastError = message;
        Log.Warning("VideoPlayer \"" + name + "\": " + message);
        errorReceived?.Invoke(this, message);
    }
}
