using Mirovan.Engine.Core;

namespace VLAudio.Interface;

/// <summary>The audio asset on the start-up object: the standard sound list.</summary>
public class AudioInterface : Behaviour, AudioManager.IDelegate
{
    public AudioSoundList? m_audioSoundList;

    public AudioSoundList? GetAudioSoundList() => m_audioSoundList;
}
