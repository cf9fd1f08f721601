using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Content;

/// <summary>The gameplay kit's popup templates: the offline-earnings popup and the progress-reward popup.</summary>
public static class KitTemplates
{
    public const string TITLE_KEY = "OfflineEarnings.Title";
    public const string COLLECT_KEY = "Button.Collect";

    public const string NO_THANKS_KEY = "Cosmetic.MissOut";

    public static void Register()
    {
        Templates.Register(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, BuildOfflineEarningsPopUp());
        Templates.Register(PopUpProgressReward.TEMPLATE_PATH, BuildProgressRewardPopUp());
    }

    /// <summary>A backdrop, the progress bar with its percentage, the video button and the decline button.</summary>
    public static GameObject BuildProgressRewardPopUp()
    {
        GameObject template = Templates.Create("PopUpProgressReward");
        UITemplateParts.Stretch(template);
        PopUpProgressReward popUp = template.AddComponent<PopUpProgressReward>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        Image bar = UITemplateParts.Rect("Bar", template.transform, new Vector2(0f, 200f), new Vector2(800f, 80f)).AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        popUp.m_fillImageBar = bar;
        popUp.m_progressDisplayText = UITemplateParts.Label("Percentage", template.transform, new Vector2(0f, 50f), new Vector2(600f, 120f), string.Empty, 72);
        Button video = UITemplateParts.Button("RewardVideoButton", template.transform, new Vector2(0f, -300f), new Vector2(520f, 160f), COLLECT_KEY);
        video.onClick.AddPersistentListener(popUp, nameof(PopUpProgressReward.OnRewardVideoClicked));
        popUp.m_rewardedVideoButton = video.gameObject;
        Button noThanks = UITemplateParts.Button("NoThanksButton", template.transform, new Vector2(0f, -500f), new Vector2(420f, 120f), NO_THANKS_KEY);
        noThanks.onClick.AddPersistentListener(popUp, nameof(PopUpProgressReward.OnNoThanksPressed));
        popUp.m_noThanksButton = noThanks.gameObject;
        return template;
    }

    /// <summary>A backdrop, the title, the amount, the reward-button row and a plain continue button in the row's place.</summary>
    public static GameObject BuildOfflineEarningsPopUp()
    {
        GameObject template = Templates.Create("OfflineEarningsPopUp");
        UITemplateParts.Stretch(template);
        OfflineEarningsPopUp popUp = template.AddComponent<OfflineEarningsPopUp>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        UITemplateParts.Label("Title", template.transform, new Vector2(0f, 300f), new Vector2(900f, 160f), TITLE_KEY, 64);
        popUp.m_amountUI = UITemplateParts.Label("Amount", template.transform, Vector2.zero, new Vector2(900f, 200f), string.Empty, 96);
        popUp.m_earningsButtons = VideoEarningsButtonsTemplate.AddTo(template.transform, new Vector2(0f, -300f));
        Button collect = UITemplateParts.Button("ContinueButton", template.transform, new Vector2(0f, -500f), new Vector2(520f, 160f), COLLECT_KEY);
        collect.onClick.AddPersistentListener(popUp, nameof(OfflineEarningsPopUp.OnContinueButtonPressed));
        popUp.m_continueButton = collect.gameObject;
        return template;
    }
}
