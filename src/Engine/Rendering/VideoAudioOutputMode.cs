namespace Mirovan.Engine.Rendering;

/// <summary>Where a video's sound goes.</summary>
public enum VideoAudioOutputMode
{
    /// <summary>Silent.</summary>
    None,

    /// <summary>Through the audio source set for each track.</summary>
    AudioSource,

    /// <summary>Straight to the output.</summary>
    Direct,
}
