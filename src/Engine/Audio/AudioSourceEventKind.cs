namespace Mirovan.Engine.Audio;

public enum AudioSourceEventKind
{
    Play,
    PlayOneShot,
    Pause,
    UnPause,
    Stop,

    /// <summary>The clip played to its end (not looping).</summary>
    Finished,
}
