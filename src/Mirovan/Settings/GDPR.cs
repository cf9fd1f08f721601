using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>Consent switches. Every document holds this section from its construction.</summary>
public class GDPR : ServerObjectBase
{
    /// <summary>Whether consent is asked at all; while false the player counts as not having consented.</summary>
    public bool enabled;

    public int bootsRequired;
    public int sessionsRequired;

    /// <summary>The consent popup offers the decline button and its footer.</summary>
    public bool allowNoConsent;

    /// <summary>Region codes in which consent is asked; an empty list in a document keeps these.</summary>
    public string[]? euCountries =
    [
        "GB", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT",
        "LV", "LT", "LU", "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "CH", "AT",
    ];

    public bool useAltText;
    public bool nativeRating;
    public bool useOneTapGDPRPopUp;
    public int showGDPRReminderEveryX = 2;
    public bool isReminderLocationTopOfScreen;
    public bool isReminderLocationMiddleOfScreen;
    public bool isGDPRReminderAutoClose;
    public float gdprAutoCloseTimer;

    /// <summary>Factor on the interstitial global cool-down when the player answered without consenting.</summary>
    public float interstitialGlobalCoolDownNoConsentMultiplier = 1f;

    /// <summary>Opened by the settings popup's privacy-policy button.</summary>
    public string? privacyPolicyLink;

    protected override void AddMappings()
    {
        AddMapping("enabled", () => enabled, false);
        AddMapping("bootsRequired", () => bootsRequired, false);
        AddMapping("sessionsRequired", () => sessionsRequired, false);
        AddMapping("allowNoConsent", () => allowNoConsent, false);
        AddMapping("euCountries", () => euCountries, false);
        AddMapping("useAltText", () => useAltText, false);
        AddMapping("nativeRating", () => nativeRating, false);
        AddMapping("useOneTapGDPRPopUp", () => useOneTapGDPRPopUp, false);
        AddMapping("showGDPRReminderEveryX", () => showGDPRReminderEveryX, false);
        AddMapping("isReminderLocationTopOfScreen", () => isReminderLocationTopOfScreen, false);
        AddMapping("isReminderLocationMiddleOfScreen", () => isReminderLocationMiddleOfScreen, false);
        AddMapping("isGDPRReminderAutoClose", () => isGDPRReminderAutoClose, false);
        AddMapping("gdprAutoCloseTimer", () => gdprAutoCloseTimer, false);
        AddMapping("interstitialGlobalCoolDownNoConsentMultiplier", () => interstitialGlobalCoolDownNoConsentMultiplier, false);
        AddMapping("privacyPolicyLink", () => privacyPolicyLink, false);
    }
}
