using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using VLAudio;
using VLAudio.Interface;

namespace Mirovan.Content;

/// <summary>
/// The game's audio assets: the mixer with the groups master, music and sound effects (in that order, which the
/// channel numbers follow), its four snapshots, and the standard sound list with its clips.
/// </summary>
public static class AudioContent
{
    public const string MIXER_NAME = "MainMixer";
    public const string MASTER_GROUP = "Master";
    public const string MUSIC_GROUP = "Music";
    public const string SFX_GROUP = "SFX";
    public const string ALL_SNAPSHOT = "All";
    public const string NONE_SNAPSHOT = "None";
    public const string MUSIC_SNAPSHOT = "MusicOnly";
    public const string SFX_SNAPSHOT = "SFXOnly";

    /// <summary>The volume of a silenced group, in decibels: the mixer's floor, heard as nothing.</summary>
    public const float SILENT_DECIBELS = -80f;

    /// <summary>Adds the audio interface, with a fresh mixer and sound list, to the start-up object.</summary>
    public static AudioInterface AddInterface(GameObject bootObject)
    {
        ArgumentNullException.ThrowIfNull(bootObject);
        var mixer = new AudioMixer(MIXER_NAME);
        AudioMixerGroup master = mixer.AddGroup(MASTER_GROUP);
        AudioMixerGroup music = mixer.AddGroup(MUSIC_GROUP, master);
        AudioMixerGroup sfx = mixer.AddGroup(SFX_GROUP, master);

        AudioInterface audio = bootObject.AddComponent<AudioInterface>();
        audio.m_audioMixer = mixer;
        audio.m_allSnapshot = mixer.AddSnapshot(ALL_SNAPSHOT);
        audio.m_noneSnapshot = mixer.AddSnapshot(NONE_SNAPSHOT).SetVolume(master, SILENT_DECIBELS);
        audio.m_musicSnapshot = mixer.AddSnapshot(MUSIC_SNAPSHOT).SetVolume(sfx, SILENT_DECIBELS);
        audio.m_sfxSnapshot = mixer.AddSnapshot(SFX_SNAPSHOT).SetVolume(music, SILENT_DECIBELS);
        audio.m_audioSoundList = CreateSoundList();
        return audio;
    }

    public static AudioSoundList CreateSoundList() => new()
    {
        Example = Clip("example", 1f),
        ButtonPositive = Clip("button_positive", 0.2f),
        ButtonNegative = Clip("button_negative", 0.2f),
        AutoButton = Clip("auto_button", 0.15f),
        UpgradeButton = Clip("upgrade_button", 0.35f),
        Talk = Clip("talk", 0.5f, 0.8f),
        NewRecord = Clip("new_record", 1.2f),
        PrizeBoxCoins = Clip("prize_box_coins", 0.8f),
        PrizeBoxTopReward = Clip("prize_box_top_reward", 1.5f),
        PrizeBoxKeyUnlocked = Clip("prize_box_key_unlocked", 0.6f),
        ProgressRewardTargetHit = Clip("progress_reward_target_hit", 0.7f),
        MusicMain = Clip("music_main", 92f, 0.6f),
        MusicMenu = Clip("music_menu", 64f, 0.6f),
    };

    private static AudioClipReference Clip(string name, float lengthSeconds, float volume = 1f) =>
        new() { audioClip = new AudioClip(name, lengthSeconds), volume = volume };
}
