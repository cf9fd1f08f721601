using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>Twenty lists of sound clips, one per sound number; the sound manager plays a random clip of a number's list.</summary>
public class AudioConfiguration : Configuration
{
    public const int SOUND_COUNT = 20;

    private static AudioConfiguration? _instance;

    public List<AudioClip> _clipsArray_0 = [];
    public List<AudioClip> _clipsArray_1 = [];
    public List<AudioClip> _clipsArray_2 = [];
    public List<AudioClip> _clipsArray_3 = [];
    public List<AudioClip> _clipsArray_4 = [];
    public List<AudioClip> _clipsArray_5 = [];
    public List<AudioClip> _clipsArray_6 = [];
    public List<AudioClip> _clipsArray_7 = [];
    public List<AudioClip> _clipsArray_8 = [];
    public List<AudioClip> _clipsArray_9 = [];
    public List<AudioClip> _clipsArray_10 = [];
    public List<AudioClip> _clipsArray_11 = [];
    public List<AudioClip> _clipsArray_12 = [];
    public List<AudioClip> _clipsArray_13 = [];
    public List<AudioClip> _clipsArray_14 = [];
    public List<AudioClip> _clipsArray_15 = [];
    public List<AudioClip> _clipsArray_16 = [];
    public List<AudioClip> _clipsArray_17 = [];
    public List<AudioClip> _clipsArray_18 = [];
    public List<AudioClip> _clipsArray_19 = [];

    static AudioConfiguration() => StaticState.Register(() => _instance = null);

    /// <summary>The shipped asset, loaded on first use; null (and looked up again next time) while there is none.</summary>
    public static AudioConfiguration? instance
    {
        get => _instance ??= Load<AudioConfiguration>();
        set => _instance = value;
    }

    /// <summary>The clips of sound number 0 to 19; null for any other number.</summary>
    public List<AudioClip>? GetSoundArray(int soundIndex)
    {
        return soundIndex switch
        {
            0 => _clipsArray_0,
            1 => _clipsArray_1,
            2 => _clipsArray_2,
            3 => _clipsArray_3,
            4 => _clipsArray_4,
            5 => _clipsArray_5,
            6 => _clipsArray_6,
            7 => _clipsArray_7,
            8 => _clipsArray_8,
            9 => _clipsArray_9,
            10 => _clipsArray_10,
            11 => _clipsArray_11,
            12 => _clipsArray_12,
            13 => _clipsArray_13,
            14 => _clipsArray_14,
            15 => _clipsArray_15,
            16 => _clipsArray_16,
            17 => _clipsArray_17,
            18 => _clipsArray_18,
            19 => _clipsArray_19,
            _ => null,
        };
    }
}
