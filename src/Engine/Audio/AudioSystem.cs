using Mirovan.Engine.Core;

namespace Mirovan.Engine.Audio;

/// <summary>
/// The audio of a host: at the end of every frame the playing sources and the mixers in a snapshot
/// transition advance by the frame's real time (sound does not slow down with the time scale). Made on
/// first use.
/// </summary>
public sealed class AudioSystem : IHostSystem
{
    private readonly List<AudioSource> m_sources = [];
    private readonly List<AudioMixer> m_mixers = [];

    /// <summary>The current host's audio (added to it when missing), or none without a host.</summary>
    public static AudioSystem? current
    {
        get
        {
            GameHost? host = GameHost.Current;
            return host is null ? null : host.GetSystem<AudioSystem>() ?? host.AddSystem(new AudioSystem());
        }
    }

    /// <summary>Sources with something playing or paused.</summary>
    public IReadOnlyList<AudioSource> activeSources => m_sources;

    void IHostSystem.EndFrame() => Advance(Time.unscaledDeltaTime);

    void IHostSystem.Reset()
    {
        m_sources.Clear();
        m_mixers.Clear();
    }

    /// <summary>Advances every active source and transitioning mixer by seconds of real time.</summary>
    public void Advance(float seconds)
    {
        foreach (AudioMixer mixer in m_mixers.ToArray())
        {
            mixer.Advance(seconds);
            if (!mixer.isTransitioning)
            {
                m_mixers.Remove(mixer);
            }
        }

        foreach (AudioSource source in m_sources.ToArray())
        {
            if (!source.IsAlive || !source.Advance(seconds))
            {
                m_sources.Remove(source);
            }
        }
    }

    internal void Track(AudioSource source)
    {
        if (!m_sources.Contains(source))
        {
            m_sources.Add(source);
        }
    }

    internal void Track(AudioMixer mixer)
    {
        if (!m_mixers.Contains(mixer))
        {
            m_mixers.Add(mixer);
        }
    }
}
