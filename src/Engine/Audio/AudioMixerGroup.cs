namespace Mirovan.Engine.Audio;

/// <summary>A bus of an <see cref="AudioMixer"/>. Sources routed to it are attenuated by it and by its parents.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        audioMixer = mixer;
        this.name = name;
        this.parent = parent;
    }

    public string name { get; }

    public AudioMixer audioMixer { get; }

    public AudioMixerGroup? parent { get; }

    /// <summary>The names from the top group down to this one, joined by "/" ("Master/Music").</summary>
    public string path => parent is null ? name : parent.path + "/" + name;

    /// <summary>This group's current volume in decibels (0 is unchanged).</summary>
    public float volumeDecibels => audioMixer.GetGroupVolume(this);

    /// <summary>The linear gain of this group times that of its parents.</summary>
    public float effectiveGain
    {
        get
        {
            float gain = AudioMixer.DecibelsToGain(volumeDecibels);
            return parent is null ? gain : gain * parent.effectiveGain;
        }
    }

    public override string ToString() => path;
}
