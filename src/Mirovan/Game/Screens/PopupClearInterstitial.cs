using Mirovan.Engine.Core;
using VLCore.UI;

namespace Mirovan.Game.Screens;

/// <summary>A clear cover over the game while an interstitial ends; the open one is kept in <see cref="s_thisPopup"/>.</summary>
public class PopupClearInterstitial : PopUpBase
{
    public const string PATH = "Prefabs/PopUps/PopupClearInterstitial";

    public static PopupClearInterstitial? s_thisPopup;

    static PopupClearInterstitial() => StaticState.Register(() => s_thisPopup = null);

    /// <summary>Closes the open cover, whichever instance this is called on; nothing when none is open.</summary>
    public void ClosePopUp()
    {
        if (s_thisPopup is { } open && open.IsAlive)
        {
            open.OnClosePressed();
        }
    }

    /// <summary>Forgets the open cover and closes this one.</summary>
    public void OnClosePressed()
    {
        s_thisPopup = null;
        Close();
    }

    protected override void Awake()
    {
        base.Awake();
        s_thisPopup = this;
    }

    protected override void OnDestroy()
    {
        if (s_thisPopup == this)
        {
            s_thisPopup = null;
        }

        base.OnDestroy();
    }
}
