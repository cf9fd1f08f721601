using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLLocalisation.Localisation;
using VLGameplay;

namespace Mirovan.Game.Screens;

/// <summary>
/// The menu's button that cycles the equipped cosmetic: it shows the next cosmetic's icon, the current one's
/// name and the count of unlocked cosmetics, and shows itself only once more than one is unlocked.
/// </summary>
public class CosmeticButton : Behaviour
{
    public Image? m_cosmeticIcon;
    public Text? m_cosmeticLabel;
    public Text? m_unlockNumDisplay;

    private CosmeticData? m_current;

    /// <summary>Equips the next unlocked cosmetic and reports the press.</summary>
    public void OnCosmticButtonPressed()
    {
        if (!CosmeticManager.Exist)
        {
            return;
        }

        CosmeticManager cosmetics = CosmeticManager.Instance!;
        m_current = cosmetics.GetNextSkippableCosmetic();
        cosmetics.EquipCosmetic(m_current.clientID);
        Refresh();
        ProjectAnalyticsHandler.SendCosmeticPressedEvent();
    }

    protected override void Start()
    {
        if (!CosmeticManager.Exist)
        {
            gameObject.SetActive(false);
            return;
        }

        m_current = CosmeticManager.Instance!.GetEquippedCosmetic();
        Refresh();
        gameObject.SetActive(CosmeticManager.Instance.NumberOfUnlocks() > 1);
    }

    private void Refresh()
    {
        CosmeticManager cosmetics = CosmeticManager.Instance!;
        CosmeticData next = cosmetics.GetNextSkippableCosmetic();
        if (m_cosmeticIcon != null)
        {
            m_cosmeticIcon.sprite = next.swapIcon ?? next.displayImage;
        }

        if (m_cosmeticLabel != null && m_current is not null)
        {
            string? text = Velmora.GetLocalisedText(m_current.localKey);
            m_cosmeticLabel.text = text is null || text == LocalisationManager.FALLBACK_TEXT ? m_current.localKey : text;
        }

        if (m_unlockNumDisplay != null)
        {
            m_unlockNumDisplay.text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", cosmetics.NumberOfUnlocks(), cosmetics.NumberOfCosmetics() + 1);
        }
    }
}
