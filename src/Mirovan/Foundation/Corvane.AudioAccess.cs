/*
 * Maps sound and music calls onto one audio service, which may be null; playback and volume calls
 * then do nothing and both switches read false. Effects and music share the same service method
 * and differ here only in their default channel.
 */
using VLAudio;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Sounds, music and the two audio switches through the audio service.</summary>
    public sealed class AudioAccess
    {
        private readonly AudioManager? m_audioManager;

        internal AudioAccess(AudioManager? audioManager)
        {
            m_audioManager = audioManager;
        }

        public AudioSoundList? AudioSoundList => m_audioManager?.AudioSoundList;

        /// <summary>
        /// Without a service a written value is dropped, so setting true and reading back still
        /// gives false.
        /// </summary>
        public bool SFXEnabled
        {
            get => m_audioManager?.SFXEnabled ?? false;
            set
            {
                if (m_audioManager != null)
                {
                    m_audioManager.SFXEnabled = value;
                }
            }
        }

        public bool MusicEnabled
        {
            get => m_audioManager?.MusicEnabled ?? false;
            set
            {
                if (m_audioManager != null)
                {
                    m_audioManager.MusicEnabled = value;
                }
            }
        }

        /// <summary>
        /// The service takes the channel second, while here it comes near the end so that it can be
        /// left out; keep the reordering when adding a parameter.
        /// </summary>
        public void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false,
            Action? callback = null, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
            m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>
        /// Only the default channel makes this music: called with CHANNEL_SFX it does the same as
        /// PlaySFX with equal arguments.
        /// </summary>
        public void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false,
            Action? callback = null, int channel = AudioManager.CHANNEL_MUSIC, float pitch = 1.0f) =>
            m_audioManager?.Play(clipRef, channel, delay, force, looping, callback, pitch);

        /// <summary>
        /// Takes no delay, looping or callback, so a caller who must know when the sound ends needs
        /// PlaySFX.
        /// </summary>
        public void PlayOneShotSFX(AudioClipReference? clip, float volume = 1.0f,
            int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
            m_audioManager?.PlayOneShot(clip, channel, volume, pitch);

        /// <summary>
        /// Uses the timed change with a time of 0, so both volume methods end in the same service
        /// call.
        /// </summary>
        public void SetChannelVolume(int channel, float volume) =>
            m_audioManager?.SetChannelVolumeInTime(channel, volume, 0);

        public void SetChannelVolumeInTime(int channel, float volume, float time) =>
            m_audioManager?.SetChannelVolumeInTime(channel, volume, time);

        public void Stop(int channel) => m_audioManager?.Stop(channel);
    }
}
