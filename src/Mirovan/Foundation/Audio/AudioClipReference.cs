using Mirovan.Engine.Audio;

namespace VLAudio;

/// <summary>A clip with the volume it plays at.</summary>
public class AudioClipReference
{
    public AudioClip? audioClip;
    public float volume = 1.0f;
}
