namespace Mirovan.Engine.Audio;

/// <summary>A stored setting of every group's volume (and of exposed parameters) of one <see cref="AudioMixer"/>.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> m_volumes = [];
    private readonly Dictionary<string, float> m_parameters = new(StringComparer.Ordinal);

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        audioMixer = mixer;
        this.name = name;
    }

    public string name { get; }

    public AudioMixer audioMixer { get; }

    /// <summary>Sets the group's volume in this snapshot, in decibels (groups not set stay at 0 dB).</summary>
    public AudioMixerSnapshot SetVolume(AudioMixerGroup group, float decibels)
    {
        if (group.audioMixer != audioMixer)
        {
            throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        }

        m_volumes[group] = decibels;
        return this;
    }

    public float GetVolume(AudioMixerGroup group) => m_volumes.TryGetValue(group, out float db) ? db : 0f;

    /// <summary>Sets an exposed parameter's value in this snapshot.</summary>
    public AudioMixerSnapshot SetParameter(string exposedName, float value)
    {
        m_parameters[exposedName] = value;
        return this;
    }

    internal bool TryGetParameter(string exposedName, out float value) => m_parameters.TryGetValue(exposedName, out value);

    /// <summary>Moves the mixer to this snapshot over the given seconds of real time (0 or less: at once).</summary>
    public void TransitionTo(float timeToReach) => audioMixer.TransitionToSnapshots([this], [1f], timeToReach);

    public override string ToString() => name;
}
