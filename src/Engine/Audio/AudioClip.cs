namespace Mirovan.Engine.Audio;

/// <summary>A sound asset: its name and length. No samples are held; the length is what playback follows.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float lengthSeconds, int frequency = DefaultFrequency, int channels = 2)
    {
        this.name = name;
        this.frequency = frequency > 0 ? frequency : DefaultFrequency;
        this.channels = channels > 0 ? channels : 1;
        length = float.IsFinite(lengthSeconds) && lengthSeconds > 0f ? lengthSeconds : 0f;
        samples = (int)System.Math.Min(int.MaxValue, System.Math.Round((double)length * this.frequency));
    }

    /// <summary>Sample rate of the platform's output and of every clip unless given.</summary>
    public const int DefaultFrequency = 44100;

    public string name { get; set; }

    /// <summary>Length in seconds.</summary>
    public float length { get; }

    /// <summary>Length in samples per channel.</summary>
    public int samples { get; }

    public int frequency { get; }

    public int channels { get; }

    /// <summary>A clip of the given length in samples per channel.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        int rate = frequency > 0 ? frequency : DefaultFrequency;
        return new AudioClip(name, System.Math.Max(0, lengthSamples) / (float)rate, rate, channels);
    }

    public override string ToString() => name;
}
