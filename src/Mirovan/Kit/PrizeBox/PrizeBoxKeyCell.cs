using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.UI;

namespace VLGameplay;

/// <summary>One key icon of the prize box.</summary>
public class PrizeBoxKeyCell : Behaviour
{
    public const string ANIM_KEY_AWARDED = "PrizeChest-KeyAwarded";
    public const string ANIM_KEY_LOCKED = "PrizeChest-KeyLocked";
    public const string ANIM_KEY_UNLOCKED = "PrizeChest-KeyUnlocked";

    public UIAnimator? m_anim;

    public void UseKey() => gameObject.SetActive(false);

    public void ShowKey() => gameObject.SetActive(true);

    /// <summary>Plays the award animation; when it ends the key sound plays and <paramref name="callBack"/> runs.</summary>
    public void PlayRewardedAnim(Action? callBack) =>
        m_anim?.PlayAnimation(ANIM_KEY_AWARDED, () =>
        {
            Velmora.PlayOneShotSFX(Corvane.Audio?.AudioSoundList?.PrizeBoxKeyUnlocked);
            callBack?.Invoke();
        });

    public void PlayLockedAnim() => m_anim?.PlayAnimation(ANIM_KEY_LOCKED);

    public void PlayUnlockedAnim() => m_anim?.PlayAnimation(ANIM_KEY_UNLOCKED);
}
