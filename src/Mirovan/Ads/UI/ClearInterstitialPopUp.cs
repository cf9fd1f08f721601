using Mirovan.Engine.Core;
using VLCore.UI;

namespace VLAds.UI;

/// <summary>
/// The popup that covers the screen while an interstitial is awaited; at most one is open. Closing it (its
/// button, the back button, or the interstitial starting) calls the attempt's caller back.
/// </summary>
public class ClearInterstitialPopUp : PopUpBase
{
    public static ClearInterstitialPopUp? s_thisPopup;

    static ClearInterstitialPopUp()
    {
        StaticState.Register(() => s_thisPopup = null);
    }

    /// <summary>Closes the open instance, if any.</summary>
    public static void ClosePopUp()
    {
        ClearInterstitialPopUp? open = s_thisPopup;
        if (open != null && open.IsAlive)
        {
            open.Close();
        }
    }

    /// <summary>Its close button.</summary>
    public void OnClosePressed()
    {
        s_thisPopup = null;
        Close();
    }

    protected override void Awake()
    {
        base.Awake();
        ClosePopUp();
        s_thisPopup = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (s_thisPopup == this)
        {
            s_thisPopup = null;
        }
    }
}
