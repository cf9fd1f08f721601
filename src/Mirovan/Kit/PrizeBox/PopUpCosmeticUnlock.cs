using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;

namespace VLGameplay;

/// <summary>Shows a cosmetic just won, closing by itself after a pause or by its button; it may unlock the cosmetic as it goes.</summary>
public class PopUpCosmeticUnlock : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpCosmeticUnlock";
    public const float CLOSED_DELAY = 2f;

    public Image? m_displayImage;
    public Text? m_displayName;

    private Action? m_closeCallback;
    private bool m_autoAwardUnlock;
    private CosmeticData? m_unlockData;
    private Routine? m_autoClose;
    private bool m_awarded;

    /// <summary>
    /// Shows <paramref name="unlockData"/>. With <paramref name="autoClose"/> the popup goes after
    /// <see cref="CLOSED_DELAY"/> seconds, running <paramref name="closeCallback"/>; with
    /// <paramref name="awardOnClose"/> the cosmetic is unlocked and equipped as the popup goes.
    /// </summary>
    public void Config(CosmeticData unlockData, Action? closeCallback, bool autoClose, bool awardOnClose)
    {
        ArgumentNullException.ThrowIfNull(unlockData);
        m_unlockData = unlockData;
        m_closeCallback = closeCallback;
        m_autoAwardUnlock = awardOnClose;
        if (m_displayImage != null)
        {
            m_displayImage.sprite = unlockData.displayImage;
        }

        if (m_displayName != null)
        {
            m_displayName.text = Velmora.GetLocalisedText(unlockData.localKey) ?? string.Empty;
        }

        if (autoClose)
        {
            m_autoClose = StartRoutine(CloseAfterDelay());
        }
    }

    /// <summary>The close button: the award, then the close; the close callback does not run on this path.</summary>
    public void OnCloseButtonPressed()
    {
        StopRoutine(m_autoClose);
        TryAwardPrize();
        Close();
    }

    /// <summary>The device back button does not close it.</summary>
    public override bool AllowHardBackButtonPress() => false;

    private IEnumerator CloseAfterDelay()
    {
        yield return new WaitForSeconds(CLOSED_DELAY);
        TryAwardPrize();
        m_closeCallback?.Invoke();
        Close();
    }

    private void TryAwardPrize()
    {
        if (m_autoAwardUnlock && !m_awarded && m_unlockData != null)
        {
            m_awarded = true;
            CosmeticManager.Instance?.UnlockItemWithClientID(m_unlockData.clientID, true);
        }
    }
}
