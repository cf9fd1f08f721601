/*
 * Builds the popup templates of the gameplay kit in code and registers each under the path its
 * popup or manager class names. Every popup builder follows the same path: create a stretched
 * root, add the popup component, add the popup animator and a backdrop, then add the visible parts
 * and store them in the component's fields. Buttons are wired by persistent listeners that name a
 * method on that component, so the component has to exist before its buttons are wired. Chests and
 * keys are separate templates that the prize box holds references to, while the progress bar is
 * built straight into its popup.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLGameplay;

namespace Mirovan.Content;

/// <summary>The gameplay kit's popup templates: the offline-earnings, progress-reward, prize-box and won-cosmetic popups.</summary>
public static class KitTemplates
{
    /// <summary>
    /// Handed to the label builder as its text argument. Texts that are only known when a popup
    /// opens, such as amounts and names, are built with string.Empty instead.
    /// </summary>
    public const string TITLE_KEY = "OfflineEarnings.Title";
    /// <summary>
    /// Shared by two popups: the progress reward's video button and the offline earnings' continue
    /// button. Changing the key changes both.
    /// </summary>
    public const string COLLECT_KEY = "Button.Collect";

    public const string NO_THANKS_KEY = "Cosmetic.MissOut";
    public const string MORE_KEYS_KEY = "PrizeBox.MoreKeys";
    public const string CLOSE_KEY = "Button.Close";

    /// <summary>Seconds of each chest and key animation.</summary>
    public const float PRIZE_ANIMATION_SECONDS = 0.5f;

    /// <summary>The progress bar's resting state, before its fill ends.</summary>
    public const string PROGRESS_ITEM_IDLE_ANIM = "Idle";

    /// <summary>Seconds of the progress bar's unlocked and still-locked animations.</summary>
    public const float PROGRESS_ITEM_ANIMATION_SECONDS = 0.5f;

    /// <summary>
    /// Each builder runs here, once per call, and its finished root is stored under the path
    /// constant of the class concerned. A new popup needs both a builder and a line here, or
    /// nothing is registered at its path.
    /// </summary>
    public static void Register()
    {
        Templates.Register(UpgradeManager.OFFLINE_EARNINGS_POPUP_PATH, BuildOfflineEarningsPopUp());
        Templates.Register(PopUpProgressReward.TEMPLATE_PATH, BuildProgressRewardPopUp());
        Templates.Register(PopUpPrizeBox.TEMPLATE_PATH, BuildPrizeBoxPopUp());
        Templates.Register(PopUpCosmeticUnlock.TEMPLATE_PATH, BuildCosmeticUnlockPopUp());
    }

    /// <summary>
    /// A backdrop, the best-prize picture, a row of nine chests and a row of three keys (made from their
    /// own templates when the box opens), the more-keys video button and the close button.
    /// </summary>
    public static GameObject BuildPrizeBoxPopUp()
    {
        GameObject template = Templates.Create("PopUpPrizeBox");
        UITemplateParts.Stretch(template);
        // Added before the buttons because it is the target of their listeners and the holder of
        // every reference set below. A part that is built but not stored in a field stays visible,
        // yet the popup has no direct reference to it.
        PopUpPrizeBox popUp = template.AddComponent<PopUpPrizeBox>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        popUp.m_bestUnlock = UITemplateParts.Rect("BestUnlock", template.transform, new Vector2(0f, 500f), new Vector2(240f, 240f)).AddComponent<Image>();
        // The row is 1000 wide and a chest is 100 wide, so nine chests take 900 and leave 100
        // over. Wider or more chests need a wider row.
        popUp.m_cellGrid = Row("Chests", template.transform, new Vector2(0f, 150f), new Vector2(1000f, 120f));
        // Three keys of 100 take 300 of the 360 available.
        popUp.m_keyGrid = Row("Keys", template.transform, new Vector2(0f, -100f), new Vector2(360f, 100f));
        // The chest and the key are not parented to the popup. They are kept as references to copy
        // from, and the two rows above stay empty until the box opens.
        popUp.m_cell = BuildPrizeBoxCell();
        popUp.m_key = BuildPrizeBoxKeyCell();
        Button moreKeys = UITemplateParts.Button("MoreKeysButton", template.transform, new Vector2(0f, -350f), new Vector2(520f, 160f), MORE_KEYS_KEY);
        // The listener is bound by target and method name. Using nameof keeps the string in step
        // when the method is renamed, whereas a literal would break only at run time.
        moreKeys.onClick.AddPersistentListener(popUp, nameof(PopUpPrizeBox.OnMoreKeysPressed));
        popUp.m_moreKeys = moreKeys.gameObject;
        // This animator sits on the button's own object, so the button's intro plays apart from
        // the popup animator on the root.
        popUp.m_moreKeysAnim = UITemplateParts.StatesAnimator(moreKeys.gameObject, (PopUpPrizeBox.ANIM_DOUBLEBUTTON_INTRO, PRIZE_ANIMATION_SECONDS));
        Button close = UITemplateParts.Button("CloseButton", template.transform, new Vector2(0f, -550f), new Vector2(420f, 120f), CLOSE_KEY);
        close.onClick.AddPersistentListener(popUp, nameof(PopUpPrizeBox.OnClosePrizePopUpPressed));
        popUp.m_closeButton = close.gameObject;
        return template;
    }

    /// <summary>A chest: a button with the prize picture, the amount text and the four chest animations.</summary>
    public static PrizeBoxCell BuildPrizeBoxCell()
    {
        GameObject template = Templates.Create("PrizeBoxCell");
        // Square root size of the chest, which the row width in the popup has to allow for nine
        // times. The amount label below is as wide as this, so it spans the whole chest.
        RectTransform.Of(template).sizeDelta = new Vector2(100f, 100f);
        template.AddComponent<Image>();
        PrizeBoxCell cell = template.AddComponent<PrizeBoxCell>();
        // The target is the cell on this same object, so a press is handled by the chest that was
        // hit and not by the popup.
        template.AddComponent<Button>().onClick.AddPersistentListener(cell, nameof(PrizeBoxCell.OnPress));
        // ANIM_DEFAULT is listed first so that a new chest rests in it; the progress bar's states
        // rely on the same order.
        cell.m_anim = UITemplateParts.StatesAnimator(template, (PrizeBoxCell.ANIM_DEFAULT, PRIZE_ANIMATION_SECONDS),
            (PrizeBoxCell.ANIM_IDLE_SHAKE, PRIZE_ANIMATION_SECONDS), (PrizeBoxCell.ANIM_CHEST_OPEN, PRIZE_ANIMATION_SECONDS),
            (PrizeBoxCell.ANIM_TOP_PRIZE_OPEN, PRIZE_ANIMATION_SECONDS));
        Image prize = UITemplateParts.Rect("Prize", template.transform, Vector2.zero, new Vector2(80f, 80f)).AddComponent<Image>();
        // The picture covers most of the chest, 80 of its 100 units each way. Leaving it out of
        // raycasts lets a press on it reach the button on the root.
        prize.raycastTarget = false;
        cell.m_prizeImage = prize;
        // Added after the picture and centred on it, so the amount is laid over the prize.
        cell.m_prizeAmount = UITemplateParts.Label("Amount", template.transform, Vector2.zero, new Vector2(100f, 60f), string.Empty, 36);
        return cell;
    }

    /// <summary>A key icon with its three animations.</summary>
    public static PrizeBoxKeyCell BuildPrizeBoxKeyCell()
    {
        GameObject template = Templates.Create("PrizeBoxKeyCell");
        RectTransform.Of(template).sizeDelta = new Vector2(100f, 100f);
        // A key only shows state and has no button, so its image takes no part in raycasts.
        template.AddComponent<Image>().raycastTarget = false;
        PrizeBoxKeyCell key = template.AddComponent<PrizeBoxKeyCell>();
        // The locked state comes first, which makes it the resting state of a key that has not
        // been awarded yet.
        key.m_anim = UITemplateParts.StatesAnimator(template, (PrizeBoxKeyCell.ANIM_KEY_LOCKED, PRIZE_ANIMATION_SECONDS),
            (PrizeBoxKeyCell.ANIM_KEY_AWARDED, PRIZE_ANIMATION_SECONDS), (PrizeBoxKeyCell.ANIM_KEY_UNLOCKED, PRIZE_ANIMATION_SECONDS));
        return key;
    }

    /// <summary>A backdrop, the cosmetic's picture and name, and a close button.</summary>
    public static GameObject BuildCosmeticUnlockPopUp()
    {
        GameObject template = Templates.Create("PopUpCosmeticUnlock");
        UITemplateParts.Stretch(template);
        PopUpCosmeticUnlock popUp = template.AddComponent<PopUpCosmeticUnlock>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        // The picture and the name start without content. Both are stored in fields so that the
        // popup can fill them for the cosmetic that was won.
        popUp.m_displayImage = UITemplateParts.Rect("Display", template.transform, new Vector2(0f, 200f), new Vector2(400f, 400f)).AddComponent<Image>();
        popUp.m_displayName = UITemplateParts.Label("Name", template.transform, new Vector2(0f, -100f), new Vector2(800f, 120f), string.Empty, 64);
        Button close = UITemplateParts.Button("CloseButton", template.transform, new Vector2(0f, -400f), new Vector2(420f, 120f), CLOSE_KEY);
        close.onClick.AddPersistentListener(popUp, nameof(PopUpCosmeticUnlock.OnCloseButtonPressed));
        return template;
    }

    /// <summary>
    /// Makes an empty row whose layout group places the children, so chests and keys added later
    /// need no offsets of their own. The transform is returned because callers use the row only as
    /// a parent.
    /// </summary>
    private static Transform Row(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        GameObject row = UITemplateParts.Rect(name, parent, offset, size);
        row.AddComponent<HorizontalLayoutGroup>();
        return row.transform;
    }

    /// <summary>A backdrop, the icon of the cosmetic to win, the progress bar, the video button and the decline button.</summary>
    public static GameObject BuildProgressRewardPopUp()
    {
        GameObject template = Templates.Create("PopUpProgressReward");
        UITemplateParts.Stretch(template);
        PopUpProgressReward popUp = template.AddComponent<PopUpProgressReward>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        popUp.m_iconImage = UITemplateParts.Rect("Icon", template.transform, new Vector2(0f, 650f), new Vector2(160f, 160f)).AddComponent<Image>();
        popUp.m_iconImage.raycastTarget = false;
        // Unlike the chest and the key, the bar is built once as a child of this popup, so the
        // field refers to the object on screen and not to something to copy.
        popUp.m_progressRewardItem = BuildProgressRewardItem(template.transform);
        Button video = UITemplateParts.Button("RewardVideoButton", template.transform, new Vector2(0f, -300f), new Vector2(520f, 160f), COLLECT_KEY);
        video.onClick.AddPersistentListener(popUp, nameof(PopUpProgressReward.OnRewardVideoClicked));
        popUp.m_rewardedVideoButton = video.gameObject;
        Button noThanks = UITemplateParts.Button("NoThanksButton", template.transform, new Vector2(0f, -500f), new Vector2(420f, 120f), NO_THANKS_KEY);
        noThanks.onClick.AddPersistentListener(popUp, nameof(PopUpProgressReward.OnNoThanksPressed));
        // The button's object is stored, not its component, so the popup can show or hide the
        // whole button. The video button above is stored the same way.
        popUp.m_noThanksButton = noThanks.gameObject;
        return template;
    }

    /// <summary>
    /// The progress bar: the cosmetic's picture under a cover that shrinks as the bar fills, the bar, the
    /// percentage, and the idle, unlocked and still-locked states (idle first, so the bar rests until its fill ends).
    /// </summary>
    private static ProgressRewardItem BuildProgressRewardItem(Transform parent)
    {
        GameObject root = UITemplateParts.Rect("ProgressRewardItem", parent, new Vector2(0f, 200f), new Vector2(800f, 600f));
        ProgressRewardItem item = root.AddComponent<ProgressRewardItem>();
        // Idle lasts 0 seconds because it is only a resting state, while the two outcomes last 0.5
        // seconds each.
        item.m_uiAnimator = UITemplateParts.StatesAnimator(root, (PROGRESS_ITEM_IDLE_ANIM, 0f),
            (ProgressRewardItem.UNLOCKED_ANIM, PROGRESS_ITEM_ANIMATION_SECONDS), (ProgressRewardItem.STILL_LOCKED_ANIM, PROGRESS_ITEM_ANIMATION_SECONDS));
        Image display = UITemplateParts.Rect("Display", root.transform, new Vector2(0f, 120f), new Vector2(320f, 320f)).AddComponent<Image>();
        display.raycastTarget = false;
        item.m_displayImage = display;
        // Same offset and size as the picture and added after it, so the cover lies exactly over
        // it. Move or resize the two together, or part of the picture shows from the start.
        Image cover = UITemplateParts.Rect("Cover", root.transform, new Vector2(0f, 120f), new Vector2(320f, 320f)).AddComponent<Image>();
        cover.color = UITemplateParts.Backdrop;
        // The filled type is what makes the fill amount matter; the vertical method makes the
        // cover shrink along its height while the bar below grows along its width.
        cover.type = Image.Type.Filled;
        cover.fillMethod = Image.FillMethod.Vertical;
        cover.raycastTarget = false;
        item.m_fillImageDisplay = cover;
        Image bar = UITemplateParts.Rect("Bar", root.transform, new Vector2(0f, -120f), new Vector2(800f, 80f)).AddComponent<Image>();
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.raycastTarget = false;
        item.m_fillImageBar = bar;
        item.m_progressDisplayText = UITemplateParts.Label("Percentage", root.transform, new Vector2(0f, -240f), new Vector2(600f, 120f), string.Empty, 72);
        return item;
    }

    /// <summary>A backdrop, the title, the amount, the reward-button row and a plain continue button in the row's place.</summary>
    public static GameObject BuildOfflineEarningsPopUp()
    {
        GameObject template = Templates.Create("OfflineEarningsPopUp");
        UITemplateParts.Stretch(template);
        OfflineEarningsPopUp popUp = template.AddComponent<OfflineEarningsPopUp>();
        UITemplateParts.PopupAnimator(template);
        UITemplateParts.FullScreenImage("Backdrop", template.transform, UITemplateParts.Backdrop);
        // The title is fixed by its key, so no reference is kept. The amount below changes with
        // each opening and is stored.
        UITemplateParts.Label("Title", template.transform, new Vector2(0f, 300f), new Vector2(900f, 160f), TITLE_KEY, 64);
        popUp.m_amountUI = UITemplateParts.Label("Amount", template.transform, Vector2.zero, new Vector2(900f, 200f), string.Empty, 96);
        // The shared reward-button row comes from its own template class and is added under this
        // popup, so a change there also reaches the level-complete screen.
        popUp.m_earningsButtons = VideoEarningsButtonsTemplate.AddTo(template.transform, new Vector2(0f, -300f));
        Button collect = UITemplateParts.Button("ContinueButton", template.transform, new Vector2(0f, -500f), new Vector2(520f, 160f), COLLECT_KEY);
        collect.onClick.AddPersistentListener(popUp, nameof(OfflineEarningsPopUp.OnContinueButtonPressed));
        popUp.m_continueButton = collect.gameObject;
        return template;
    }
}
