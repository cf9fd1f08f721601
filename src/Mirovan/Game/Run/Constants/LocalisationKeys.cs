/*
 * Holds the text of the localisation keys as compile-time constants, so a mistyped key in calling
 * code fails to build instead of failing at lookup. There is no logic or state here: a caller
 * passes a constant on to whatever looks up the text. A key is a group, a dot and an entry, except
 * for two keys that have no dot. The constants stand in ordinal order of their keys, capitals
 * before small letters, which is why the GDPR groups come before Gamelpay and Gameplay.
 */
namespace Mirovan.Game.Run;

/// <summary>
/// The keys of the localisation table. Each constant is named after its key with every "." replaced
/// by "_".
/// </summary>
public static class LocalisationKeys
{
    /// <summary>
    /// A C# identifier can't contain a dot, hence the underscore. No key here contains an
    /// underscore itself, so the name can be turned back into its key without doubt: Android_Okay
    /// gives "Android.Okay". A new key with an underscore in it would break that.
    /// </summary>
    public const string Android_Okay = "Android.Okay";
    public const string Android_StoragePermissionTitle = "Android.StoragePermissionTitle";

    /// <summary>
    /// The part after "Apple." in this group is the name of an iOS property list entry, letter for
    /// letter. The two CFBundle entries are the app's names, and the UsageDescription entries are
    /// the reasons iOS shows when it asks for a permission. Tidying the spelling would cut the link
    /// to the platform's own name.
    /// </summary>
    public const string Apple_CFBundleDisplayName = "Apple.CFBundleDisplayName";
    public const string Apple_CFBundleName = "Apple.CFBundleName";
    public const string Apple_NSCalendarsUsageDescription = "Apple.NSCalendarsUsageDescription";
    public const string Apple_NSLocationAlwaysUsageDescription = "Apple.NSLocationAlwaysUsageDescription";
    public const string Apple_NSLocationWhenInUseUsageDescription = "Apple.NSLocationWhenInUseUsageDescription";
    public const string Apple_NSPhotoLibraryUsageDescription = "Apple.NSPhotoLibraryUsageDescription";

    /// <summary>
    /// Double and Triple come back under other groups, as "Gameplay.Double" and
    /// "Generic.DoubleButton" for instance. Each is a key of its own, so changing the text of one
    /// leaves the others as they were.
    /// </summary>
    public const string Button_Collect = "Button.Collect";
    public const string Button_Double = "Button.Double";
    public const string Button_Triple = "Button.Triple";

    /// <summary>
    /// The entry names MissOut and Swap are not unique: "ProgressReward.MissOut" and
    /// "Gamelpay.Swap" also exist. The group is what tells them apart, so search for the whole key
    /// when tracing where a text is used.
    /// </summary>
    public const string Cosmetic_MissOut = "Cosmetic.MissOut";
    public const string Cosmetic_Swap = "Cosmetic.Swap";

    public const string CrossPromotion_PlayNow = "CrossPromotion.PlayNow";

    public const string EnemyDamaged_YouEarned = "EnemyDamaged.YouEarned";

    /// <summary>
    /// SettingsScreen has the same three entries, EmailBody, EmailRecipient and EmailSubject. The
    /// two sets are separate keys, so a change to the recipient or the wording under one group
    /// doesn't reach the other.
    /// </summary>
    public const string Feedback_EmailBody = "Feedback.EmailBody";
    public const string Feedback_EmailRecipient = "Feedback.EmailRecipient";
    public const string Feedback_EmailSubject = "Feedback.EmailSubject";

    public const string ForceUpgrade_Body = "ForceUpgrade.Body";
    public const string ForceUpgrade_Button = "ForceUpgrade.Button";
    public const string ForceUpgrade_Title = "ForceUpgrade.Title";

    /// <summary>
    /// Five entries of this group have a second form ending in Alt: AndroidRevokeConsent, Body,
    /// IAgree, IosRevokeConsent and Title. Each form is a full key of its own, and nothing here
    /// falls back from one to the other.
    /// </summary>
    public const string GDPR_AndroidRevokeConsent = "GDPR.AndroidRevokeConsent";
    public const string GDPR_AndroidRevokeConsentAlt = "GDPR.AndroidRevokeConsentAlt";
    public const string GDPR_Body = "GDPR.Body";
    public const string GDPR_BodyAlt = "GDPR.BodyAlt";
    public const string GDPR_Footer = "GDPR.Footer";
    public const string GDPR_IAgree = "GDPR.IAgree";
    public const string GDPR_IAgreeAlt = "GDPR.IAgreeAlt";
    public const string GDPR_IosRevokeConsent = "GDPR.IosRevokeConsent";
    public const string GDPR_IosRevokeConsentAlt = "GDPR.IosRevokeConsentAlt";
    public const string GDPR_LearnMoreTickBox = "GDPR.LearnMoreTickBox";
    public const string GDPR_Link = "GDPR.Link";
    public const string GDPR_NoThanks = "GDPR.NoThanks";
    public const string GDPR_OK = "GDPR.OK";
    /// <summary>
    /// The place of the underscore matters from here on. GDPR_OneTapTitle is "GDPR.OneTapTitle", an
    /// entry of the GDPR group, while names beginning GDPROneTap_ belong to the separate group
    /// "GDPROneTap".
    /// </summary>
    public const string GDPR_OneTapConfirm = "GDPR.OneTapConfirm";
    public const string GDPR_OneTapDesc = "GDPR.OneTapDesc";
    public const string GDPR_OneTapGDPRToggleDesc = "GDPR.OneTapGDPRToggleDesc";
    public const string GDPR_OneTapLearnMore = "GDPR.OneTapLearnMore";
    public const string GDPR_OneTapLearnMoreTitle = "GDPR.OneTapLearnMoreTitle";
    public const string GDPR_OneTapLetsGoButton = "GDPR.OneTapLetsGoButton";
    /// <summary>
    /// The list items are numbered 1, 2, 4 and 5. Code that built these keys by counting from 1 to
    /// 5 would make "GDPR.OneTapListItem3", which has no constant here, so name the items one by
    /// one.
    /// </summary>
    public const string GDPR_OneTapListItem1 = "GDPR.OneTapListItem1";
    public const string GDPR_OneTapListItem2 = "GDPR.OneTapListItem2";
    public const string GDPR_OneTapListItem4 = "GDPR.OneTapListItem4";
    public const string GDPR_OneTapListItem5 = "GDPR.OneTapListItem5";
    public const string GDPR_OneTapMainBody1 = "GDPR.OneTapMainBody1";
    public const string GDPR_OneTapMainBody2 = "GDPR.OneTapMainBody2";
    public const string GDPR_OneTapNotAgreeDesc = "GDPR.OneTapNotAgreeDesc";
    public const string GDPR_OneTapPolicyToggleDesc = "GDPR.OneTapPolicyToggleDesc";
    public const string GDPR_OneTapTitle = "GDPR.OneTapTitle";
    public const string GDPR_PrivacyConfirm = "GDPR.PrivacyConfirm";
    public const string GDPR_PrivacyTickBox = "GDPR.PrivacyTickBox";
    public const string GDPR_SelectAcceptCheck = "GDPR.SelectAcceptCheck";
    public const string GDPR_Title = "GDPR.Title";
    public const string GDPR_TitleAlt = "GDPR.TitleAlt";

    public const string GDPROneTap_AreYouSureFixSettingsButton = "GDPROneTap.AreYouSureFixSettingsButton";
    /// <summary>
    /// Stage1 and Stage2 carry the same five endings: ChangeAnyTime, Desc, ListItem1, ListItem2 and
    /// Title. An entry added to one stage needs its partner in the other if code is to treat the
    /// stages alike.
    /// </summary>
    public const string GDPROneTap_AreYouSureStage1ChangeAnyTime = "GDPROneTap.AreYouSureStage1ChangeAnyTime";
    public const string GDPROneTap_AreYouSureStage1Desc = "GDPROneTap.AreYouSureStage1Desc";
    public const string GDPROneTap_AreYouSureStage1ListItem1 = "GDPROneTap.AreYouSureStage1ListItem1";
    public const string GDPROneTap_AreYouSureStage1ListItem2 = "GDPROneTap.AreYouSureStage1ListItem2";
    public const string GDPROneTap_AreYouSureStage1Title = "GDPROneTap.AreYouSureStage1Title";
    public const string GDPROneTap_AreYouSureStage2ChangeAnyTime = "GDPROneTap.AreYouSureStage2ChangeAnyTime";
    public const string GDPROneTap_AreYouSureStage2Desc = "GDPROneTap.AreYouSureStage2Desc";
    public const string GDPROneTap_AreYouSureStage2ListItem1 = "GDPROneTap.AreYouSureStage2ListItem1";
    public const string GDPROneTap_AreYouSureStage2ListItem2 = "GDPROneTap.AreYouSureStage2ListItem2";
    public const string GDPROneTap_AreYouSureStage2Title = "GDPROneTap.AreYouSureStage2Title";
    public const string GDPROneTap_AreYouSureUnderstand = "GDPROneTap.AreYouSureUnderstand";
    public const string GDPROneTap_InfoSettingsBackButton = "GDPROneTap.InfoSettingsBackButton";
    public const string GDPROneTap_InfoSettingsPrivacyPolicy = "GDPROneTap.InfoSettingsPrivacyPolicy";
    public const string GDPROneTap_InfoSettingsSaveButton = "GDPROneTap.InfoSettingsSaveButton";
    public const string GDPROneTap_InfoSettingsTitle = "GDPROneTap.InfoSettingsTitle";
    public const string GDPROneTap_InfoSettingsToggle = "GDPROneTap.InfoSettingsToggle";
    public const string GDPROneTap_PrivacySettingsButton = "GDPROneTap.PrivacySettingsButton";
    public const string GDPROneTap_SupportButton = "GDPROneTap.SupportButton";

    public const string GDPRReminder_PrivacyButton = "GDPRReminder.PrivacyButton";
    public const string GDPRReminder_Title = "GDPRReminder.Title";

    /// <summary>
    /// The group is spelled "Gamelpay" in the constant and in the key alike, and this is its single
    /// entry. "Gameplay.Swap" would be a different string, so the spelling can change only together
    /// with the table and the users of the constant.
    /// </summary>
    public const string Gamelpay_Swap = "Gamelpay.Swap";

    /// <summary>
    /// Several entries here have a namesake elsewhere: Claim, Free, Level and TapToContinue are
    /// also in Generic, and TapToStart is also in StartScreen. Choose by the screen being worked
    /// on, as the texts can differ even where the entry names agree.
    /// </summary>
    public const string Gameplay_Amazing = "Gameplay.Amazing";
    public const string Gameplay_Best = "Gameplay.Best";
    public const string Gameplay_Boost = "Gameplay.Boost";
    public const string Gameplay_CityDestroyed = "Gameplay.CityDestroyed";
    public const string Gameplay_Claim = "Gameplay.Claim";
    public const string Gameplay_Collect = "Gameplay.Collect";
    public const string Gameplay_DestroyEverything = "Gameplay.DestroyEverything";
    public const string Gameplay_Double = "Gameplay.Double";
    public const string Gameplay_Explosion = "Gameplay.Explosion";
    public const string Gameplay_Free = "Gameplay.Free";
    public const string Gameplay_Fuel = "Gameplay.Fuel";
    public const string Gameplay_Get = "Gameplay.Get";
    public const string Gameplay_Good = "Gameplay.Good";
    public const string Gameplay_Great = "Gameplay.Great";
    public const string Gameplay_HQDestroyed = "Gameplay.HQDestroyed";
    public const string Gameplay_HoldToBoost = "Gameplay.HoldToBoost";
    public const string Gameplay_Level = "Gameplay.Level";
    public const string Gameplay_Loading = "Gameplay.Loading";
    public const string Gameplay_NewBest = "Gameplay.NewBest";
    public const string Gameplay_NewRocket = "Gameplay.NewRocket";
    public const string Gameplay_OfflineEarnings = "Gameplay.OfflineEarnings";
    public const string Gameplay_OutOfEnergy = "Gameplay.OutOfEnergy";
    public const string Gameplay_OutOfFuel = "Gameplay.OutOfFuel";
    public const string Gameplay_RocketDrill = "Gameplay.RocketDrill";
    public const string Gameplay_Settings = "Gameplay.Settings";
    public const string Gameplay_SmashBuildings = "Gameplay.SmashBuildings";
    public const string Gameplay_SmashIntoBuildings = "Gameplay.SmashIntoBuildings";
    public const string Gameplay_TakeDownBlimp = "Gameplay.TakeDownBlimp";
    public const string Gameplay_TapToContinue = "Gameplay.TapToContinue";
    public const string Gameplay_TapToStart = "Gameplay.TapToStart";
    public const string Gameplay_Target = "Gameplay.Target";
    /// <summary>
    /// The letters "Destoryed" are part of the key, unlike "Destroyed" in "Gameplay.CityDestroyed"
    /// and "Gameplay.HQDestroyed". Searching for the usual spelling will miss this entry.
    /// </summary>
    public const string Gameplay_TargetDestoryed = "Gameplay.TargetDestoryed";
    public const string Gameplay_Triple = "Gameplay.Triple";
    public const string Gameplay_Upgrade = "Gameplay.Upgrade";
    public const string Gameplay_VillainDefeated = "Gameplay.VillainDefeated";
    public const string Gameplay_WelcomeBack = "Gameplay.WelcomeBack";
    public const string Gameplay_WellDone = "Gameplay.WellDone";
    public const string Gameplay_YouEarned = "Gameplay.YouEarned";
    public const string Gameplay_YouWon = "Gameplay.YouWon";

    public const string Generic_Claim = "Generic.Claim";
    /// <summary>
    /// Collect, Double and Triple end in Button in this group but not in Button or Gameplay, so
    /// swapping only the group name in a key doesn't give a valid one: "Generic.Double" isn't
    /// listed.
    /// </summary>
    public const string Generic_CollectButton = "Generic.CollectButton";
    public const string Generic_Continue = "Generic.Continue";
    public const string Generic_DoubleButton = "Generic.DoubleButton";
    public const string Generic_Free = "Generic.Free";
    public const string Generic_GameName = "Generic.GameName";
    public const string Generic_Go = "Generic.Go";
    public const string Generic_Level = "Generic.Level";
    public const string Generic_LevelNumber = "Generic.LevelNumber";
    public const string Generic_New = "Generic.New";
    public const string Generic_NoThanks = "Generic.NoThanks";
    public const string Generic_Skip = "Generic.Skip";
    public const string Generic_Success = "Generic.Success";
    public const string Generic_TapToContinue = "Generic.TapToContinue";
    public const string Generic_TripleButton = "Generic.TripleButton";
    public const string Generic_Unlock = "Generic.Unlock";

    /// <summary>
    /// This key has no dot, so it is not an entry of the Generic group. Code that splits keys at
    /// the dot gets one part here, not two; "IDFAstrings" is the other such key.
    /// </summary>
    public const string GenericUnlocked = "GenericUnlocked";

    public const string IDFA_Accept = "IDFA.Accept";
    public const string IDFA_Description = "IDFA.Description";
    public const string IDFA_DontAllowButton = "IDFA.DontAllowButton";
    /// <summary>
    /// Named after the iOS property list entry for the reason shown in the tracking permission
    /// prompt. It sits in this group and not with the other property list names under Apple, so a
    /// change to those should look here as well.
    /// </summary>
    public const string IDFA_NSUserTrackingUsageDescription = "IDFA.NSUserTrackingUsageDescription";
    public const string IDFA_Title = "IDFA.Title";

    public const string IDFAstrings = "IDFAstrings";

    public const string LevelCompleteScreen_Complete = "LevelCompleteScreen.Complete";
    public const string LevelCompleteScreen_Title = "LevelCompleteScreen.Title";

    public const string LoadingScreen_Loading = "LoadingScreen.Loading";

    public const string OfflineEarnings_Title = "OfflineEarnings.Title";

    /// <summary>
    /// Capitals differ between the groups that follow: "PopUp" in PopUpForceConnection and
    /// PopUpSettings, "Popup" in PopupClearInterstitial and PopupNoConnection. C# string equality
    /// respects case, so the two spellings can't be exchanged.
    /// </summary>
    public const string PopUpForceConnection_Okay = "PopUpForceConnection.Okay";
    public const string PopUpForceConnection_Title = "PopUpForceConnection.Title";

    public const string PopUpSettings_PrivacyPolicy = "PopUpSettings.PrivacyPolicy";
    public const string PopUpSettings_Title = "PopUpSettings.Title";

    public const string PopupClearInterstitial_Title = "PopupClearInterstitial.Title";

    public const string PopupNoConnection_NoAdToShow = "PopupNoConnection.NoAdToShow";
    public const string PopupNoConnection_NoConnection = "PopupNoConnection.NoConnection";
    public const string PopupNoConnection_Okay = "PopupNoConnection.Okay";

    public const string ProgressReward_Claim = "ProgressReward.Claim";
    public const string ProgressReward_MissOut = "ProgressReward.MissOut";
    public const string ProgressReward_NewHero = "ProgressReward.NewHero";

    public const string ProjectPush_MaxOfflineMessage = "ProjectPush.MaxOfflineMessage";
    public const string ProjectPush_MaxOfflineTitle = "ProjectPush.MaxOfflineTitle";

    /// <summary>
    /// Bodies and titles both run from 1 to 6 without a gap, so each body has a title of the same
    /// number. Adding or removing a message means changing both lists.
    /// </summary>
    public const string PushMessage_Body1 = "PushMessage.Body1";
    public const string PushMessage_Body2 = "PushMessage.Body2";
    public const string PushMessage_Body3 = "PushMessage.Body3";
    public const string PushMessage_Body4 = "PushMessage.Body4";
    public const string PushMessage_Body5 = "PushMessage.Body5";
    public const string PushMessage_Body6 = "PushMessage.Body6";
    public const string PushMessage_Title1 = "PushMessage.Title1";
    public const string PushMessage_Title2 = "PushMessage.Title2";
    public const string PushMessage_Title3 = "PushMessage.Title3";
    public const string PushMessage_Title4 = "PushMessage.Title4";
    public const string PushMessage_Title5 = "PushMessage.Title5";
    public const string PushMessage_Title6 = "PushMessage.Title6";

    public const string RatingWidget_Feedback = "RatingWidget.Feedback";
    public const string RatingWidget_HighNoPrize = "RatingWidget.HighNoPrize";
    public const string RatingWidget_HighPrize = "RatingWidget.HighPrize";
    public const string RatingWidget_Low = "RatingWidget.Low";
    public const string RatingWidget_PleaseRate = "RatingWidget.PleaseRate";
    public const string RatingWidget_Rate = "RatingWidget.Rate";
    public const string RatingWidget_Title = "RatingWidget.Title";

    /// <summary>
    /// "Settings" and "SettingsScreen" are two groups. A prefix test for "Settings" without the dot
    /// would match the keys of both.
    /// </summary>
    public const string Settings_Privacy = "Settings.Privacy";

    public const string SettingsScreen_EmailBody = "SettingsScreen.EmailBody";
    public const string SettingsScreen_EmailRecipient = "SettingsScreen.EmailRecipient";
    public const string SettingsScreen_EmailSubject = "SettingsScreen.EmailSubject";

    public const string StartScreen_NewVillain = "StartScreen.NewVillain";
    public const string StartScreen_TapToPlay = "StartScreen.TapToPlay";
    public const string StartScreen_TapToStart = "StartScreen.TapToStart";

    /// <summary>
    /// Explosion, Fuel and Offline are plain entries, while OfflineEarnings, Speed and Stealth each
    /// come as a BenefitFormat and CostFormat pair. The two sets of names don't line up one to one,
    /// so a key can't be formed by adding an ending to any upgrade's name.
    /// </summary>
    public const string Upgrade_Explosion = "Upgrade.Explosion";
    public const string Upgrade_Fuel = "Upgrade.Fuel";
    public const string Upgrade_GenericLevel = "Upgrade.GenericLevel";
    public const string Upgrade_Offline = "Upgrade.Offline";
    public const string Upgrade_OfflineEarningsBenefitFormat = "Upgrade.OfflineEarningsBenefitFormat";
    public const string Upgrade_OfflineEarningsCostFormat = "Upgrade.OfflineEarningsCostFormat";
    public const string Upgrade_SpeedBenefitFormat = "Upgrade.SpeedBenefitFormat";
    public const string Upgrade_SpeedCostFormat = "Upgrade.SpeedCostFormat";
    public const string Upgrade_StealthBenefitFormat = "Upgrade.StealthBenefitFormat";
    public const string Upgrade_StealthCostFormat = "Upgrade.StealthCostFormat";

    /// <summary>
    /// A group apart from Upgrade, even though one of its entries is named Upgrade: this is
    /// "UpgradeButtons.Upgrade", and "Gameplay.Upgrade" is a third key.
    /// </summary>
    public const string UpgradeButtons_Max = "UpgradeButtons.Max";
    public const string UpgradeButtons_Upgrade = "UpgradeButtons.Upgrade";
}
