/*
 * Names the standard clips, each starting as a reference with volume 1 and no clip. Callers can
 * therefore pass an unfilled entry to AudioManager: both the channels and the detached playback
 * return early when audioClip is null.
 */
namespace VLAudio;

/// <summary>The SDK's standard clips.</summary>
public class AudioSoundList
{
    public AudioClipReference Example = new();
    public AudioClipReference ButtonPositive = new();
    public AudioClipReference ButtonNegative = new();
    public AudioClipReference AutoButton = new();
    public AudioClipReference UpgradeButton = new();
    public AudioClipReference Talk = new();
    public AudioClipReference NewRecord = new();
    public AudioClipReference PrizeBoxCoins = new();
    public AudioClipReference PrizeBoxTopReward = new();
    public AudioClipReference PrizeBoxKeyUnlocked = new();
    public AudioClipReference ProgressRewardTargetHit = new();
    public AudioClipReference MusicMain = new();
    public AudioClipReference MusicMenu = new();
}
