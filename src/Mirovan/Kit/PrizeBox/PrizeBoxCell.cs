using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;

namespace VLGameplay;

/// <summary>One chest of the prize box: pressed with a key left, it opens on its coins or on the cosmetic.</summary>
public class PrizeBoxCell : Behaviour
{
    public const string ANIM_IDLE_SHAKE = "PrizeChestCell-IdleShake";
    public const string ANIM_DEFAULT = "PrizeChestCell-Default";
    public const string ANIM_CHEST_OPEN = "PrizeChestCell-ChestOpen";
    public const string ANIM_TOP_PRIZE_OPEN = "PrizeChestCell-TopPrizeOpen";

    public UIAnimator? m_anim;
    public Text? m_prizeAmount;
    public Image? m_prizeImage;
    public bool m_isOpen;
    public int m_prizeValue;
    public PopUpPrizeBox? m_parent;

    public void Config(PopUpPrizeBox parent) => m_parent = parent;

    /// <summary>
    /// Opens the chest when a key is left and fewer than nine are open: coins are added to the box's
    /// winnings; the cosmetic is shown in the chest and in the won-cosmetic popup (unlocked when the box
    /// closes). A cosmetic chest with no cosmetic left stays empty. Either way a key is spent.
    /// </summary>
    public void OnPress()
    {
        if (m_parent == null || m_isOpen || !m_parent.CanOpenMore())
        {
            return;
        }

        m_isOpen = true;
        m_prizeValue = m_parent.GetNextUnlockValue();
        bool animating = false;
        if (m_prizeValue >= 0)
        {
            animating = Play(ANIM_CHEST_OPEN, m_parent.OpenAnimFinished);
            if (m_prizeAmount != null)
            {
                m_prizeAmount.text = m_prizeValue.ToString(CultureInfo.InvariantCulture);
            }

            m_parent.AddToPrizeMoney(m_prizeValue);
            Velmora.PlayOneShotSFX(Corvane.Audio?.AudioSoundList?.PrizeBoxCoins);
        }
        else if (CosmeticManager.Instance?.GetNextUnlock(true) is { } cosmetic)
        {
            m_parent.SetUnlockID(cosmetic.clientID);
            animating = Play(ANIM_TOP_PRIZE_OPEN, m_parent.OpenAnimFinished);
            if (m_prizeImage != null)
            {
                m_prizeImage.sprite = cosmetic.displayImage;
            }

            PopUpBase.ShowPopup<PopUpCosmeticUnlock>(PopUpCosmeticUnlock.TEMPLATE_PATH, null)?.Config(cosmetic, null, true, false);
            Velmora.PlayOneShotSFX(Corvane.Audio?.AudioSoundList?.PrizeBoxTopReward);
        }

        m_parent.OpenBox(animating);
    }

    /// <summary>A closed chest shakes once, then settles.</summary>
    public void Wiggle()
    {
        if (!m_isOpen)
        {
            m_anim?.PlayAnimation(ANIM_IDLE_SHAKE, () => m_anim.PlayAnimation(ANIM_DEFAULT));
        }
    }

    // An opening the animator cannot play counts as finished at once, so the box never waits for it.
    private bool Play(string animation, Action onFinished) => m_anim != null && m_anim.PlayAnimation(animation, onFinished);
}
