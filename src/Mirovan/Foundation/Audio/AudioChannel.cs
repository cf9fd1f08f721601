using System.Collections;
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using VLCore.Utils;

namespace VLAudio;

/// <summary>
/// One channel of the audio service: an audio source on its own persistent object, routed to one group of the
/// mixer, with a base volume, pausing and volume fades.
/// </summary>
public class AudioChannel : BaseBehaviour
{
    protected float m_baseVolume = 1f;
    protected AudioSource? m_audioSource;
    protected Action? m_callback;
    protected AudioMixerGroup? m_audioMixerGroup;
    protected bool m_channelPaused;
    protected Routine? m_pauseFn;

    // Only the callback of the last Play is due: a forced restart stops the wait for the clip it cut off.
    private Routine? m_callbackFn;

    /// <summary>Adds the channel's audio source and routes it to <paramref name="group"/>.</summary>
    public void Init(AudioMixerGroup? group)
    {
        m_audioMixerGroup = group;
        m_audioSource = gameObject.AddComponent<AudioSource>();
        m_audioSource.playOnAwake = false;
        m_audioSource.outputAudioMixerGroup = group;
    }

    /// <summary>
    /// Plays the clip from its start after <paramref name="delay"/> samples at 44100 per second, at the clip's
    /// volume times the base volume. Nothing without a clip, and nothing while the source plays unless forced.
    /// The callback runs when the clip's length in game time has passed.
    /// </summary>
    public void Play(AudioClipReference? clipRef, ulong delay, bool force, bool looping, Action? callback, float pitch)
    {
        if (m_audioSource == null || clipRef?.audioClip == null)
        {
            return;
        }

        if (m_audioSource.isPlaying && !force)
        {
            return;
        }

        m_audioSource.clip = clipRef.audioClip;
        m_audioSource.pitch = pitch;
        m_callback = callback;
        m_audioSource.volume = clipRef.volume * m_baseVolume;
        m_audioSource.loop = looping;
        StopRoutine(m_callbackFn);
        m_callbackFn = StartRoutine(CallbackAfter(clipRef.audioClip.length));
        m_audioSource.Play(delay);
    }

    /// <summary>Plays the clip once beside what the channel plays, at the clip's volume times <paramref name="volume"/>.</summary>
    public void PlayOneShot(AudioClipReference? clipRef, float volume, float pitch)
    {
        if (m_audioSource == null || clipRef?.audioClip == null)
        {
            return;
        }

        m_audioSource.PlayOneShot(clipRef.audioClip, clipRef.volume * volume);
        m_audioSource.pitch = pitch;
    }

    /// <summary>Pauses at once, or fades to silence over <paramref name="time"/> seconds and then pauses.</summary>
    public void Pause(float time)
    {
        m_channelPaused = true;
        if (m_audioSource == null)
        {
            return;
        }

        if (MathX.Approximately(time, 0f))
        {
            m_audioSource.Pause();
            return;
        }

        StartFade(0f, time);
    }

    /// <summary>Resumes at once, or fades back to the base volume over <paramref name="time"/> seconds.</summary>
    public void Unpause(float time)
    {
        m_channelPaused = false;
        if (m_audioSource == null)
        {
            return;
        }

        if (MathX.Approximately(time, 0f))
        {
            m_audioSource.UnPause();
            return;
        }

        StartFade(m_baseVolume, time);
    }

    public void Stop() => m_audioSource?.Stop();

    public void SetLooping(bool looping)
    {
        if (m_audioSource != null)
        {
            m_audioSource.loop = looping;
        }
    }

    public void SetVolume(float volume) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public AudioSource? GetAudioSource() => m_audioSource;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    private void StartFade(float target, float duration)
    {
        StopRoutine(m_pauseFn);
        m_pauseFn = StartRoutine(Fade(target, duration));
    }

    private IEnumerator CallbackAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        m_callbackFn = null;
        m_callback?.Invoke();
    }

    private IEnumerator Fade(float target, float duration)
    {
        AudioSource source = m_audioSource!;
        float start = source.volume;
        // A channel paused at once (not faded out) keeps its volume; it resumes too, not only one faded to silence.
        if (target > 0f && (start <= 0f || source.isPaused))
        {
            source.UnPause();
        }

        while (true)
        {
            if (MathX.Approximately(source.volume, target))
            {
                source.volume = target;
                if (target <= 0f)
                {
                    source.Pause();
                }

                m_pauseFn = null;
                yield break;
            }

            float step = (target - start) * Time.deltaTime / duration;
            float moved = source.volume + step;
            source.volume = step >= 0f ? MathF.Min(moved, target) : MathF.Max(moved, target);
            yield return null;
        }
    }
}
