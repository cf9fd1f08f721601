using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Content;

/// <summary>The gameplay kit's popup templates: the offline-earnings popup.</summary>
public static class KitTemplates
{
    public const string TITLE_KEY = "OfflineEarnings.Title";
    public const string COLLECT_KEY = "Button.Collect";

    public static void Register() => Templates.Register(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, BuildOfflineEarningsPopUp());

    /// <summary>A backdrop, the title, the amount and a collect button.</summary>
    public static GameObject BuildOfflineEarningsPopUp()
    {
        GameObject template = Templates.Create("OfflineEarningsPopUp");
        UITemplateParts.Stretch(template);
        OfflineEarningsPopUp popUp = template.AddComponent<OfflineEarningsPopUp>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        UITemplateParts.Label("Title", template.transform, new Vector2(0f, 300f), new Vector2(900f, 160f), TITLE_KEY, 64);
        popUp.m_amountUI = UITemplateParts.Label("Amount", template.transform, Vector2.zero, new Vector2(900f, 200f), string.Empty, 96);
        Button collect = UITemplateParts.Button("CollectButton", template.transform, new Vector2(0f, -400f), new Vector2(520f, 160f), COLLECT_KEY);
        collect.onClick.AddPersistentListener(popUp, nameof(OfflineEarningsPopUp.OnContinueButtonPressed));
        return template;
    }
}
