using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLCore.Utils;

/// <summary>
/// The device's facts, platform-neutral: the answers of a device without a plugin (one English keyboard,
/// the language code "en_GB", the country "GB", no storage permission, no advertising-identifier prompt).
/// </summary>
public class DeviceSettings
{
    /// <summary>An installed keyboard's language.</summary>
    public class InstalledKeyboard
    {
        public string languageID = string.Empty;
        public string languageDisplayName = string.Empty;
    }

    public delegate void CountryCodeEvent(string countryCode);

    public delegate void IDFAEvent(bool trackingEnabled);

    public const string DEFAULT_LANGUAGE_CODE = "en_GB";
    public const string DEFAULT_COUNTRY_CODE = "GB";

    // The system languages that have their own texts; every other one, plain Chinese included, reads English.
    private static readonly Dictionary<string, string> s_systemLanguageCodes = new(StringComparer.Ordinal)
    {
        ["Arabic"] = "ar",
        ["Danish"] = "da",
        ["Dutch"] = "nl",
        ["French"] = "fr",
        ["German"] = "de",
        ["Italian"] = "it",
        ["Japanese"] = "ja",
        ["Korean"] = "ko",
        ["Polish"] = "pl",
        ["Portuguese"] = "pt_BR",
        ["Russian"] = "ru",
        ["Spanish"] = "es",
        ["Swedish"] = "sv",
        ["Turkish"] = "tr",
        ["ChineseSimplified"] = "zh_Hans",
        ["ChineseTraditional"] = "zh_Hant",
    };

    protected List<InstalledKeyboard>? m_keyboards;

    static DeviceSettings()
    {
        StaticState.Register(Reset);
    }

    /// <summary>The country code as the network reports it; nothing sends it on this platform.</summary>
    public static event CountryCodeEvent? RecievedCountryCodeNetwork;

    /// <summary>The country code of the store's product locale.</summary>
    public static event CountryCodeEvent? RecievedCountryCode;

    /// <summary>The device's advertising-identifier answer: whether tracking is enabled.</summary>
    public static event IDFAEvent? IDFAReceived;

    public static void SendRecievedCountryCodeNetworkEvent(string countryCode) =>
        RecievedCountryCodeNetwork?.Invoke(countryCode);

    public static void SendRecievedCountryCodeEvent(string countryCode) => RecievedCountryCode?.Invoke(countryCode);

    public static void SendIDFAReceivedEvent(bool trackingEnabled) => IDFAReceived?.Invoke(trackingEnabled);

    /// <summary>
    /// The language code for a system language by its English name ("French" gives "fr", "Portuguese"
    /// "pt_BR", "ChineseTraditional" "zh_Hant"); "en_GB" for every language without its own texts.
    /// </summary>
    public static string LanguageCodeOfSystemLanguage(string? systemLanguage) =>
        systemLanguage is not null && s_systemLanguageCodes.TryGetValue(systemLanguage, out string? code)
            ? code
            : DEFAULT_LANGUAGE_CODE;

    /// <summary>The device's installed keyboards; here one English keyboard, built once and kept.</summary>
    public virtual List<InstalledKeyboard> GetKeyboards() =>
        m_keyboards ??= new List<InstalledKeyboard>
        {
            new() { languageID = DEFAULT_LANGUAGE_CODE, languageDisplayName = "English" },
        };

    public virtual string GetLanguageCode() => DEFAULT_LANGUAGE_CODE;

    /// <summary>Asks for the country of the store's product locale; the answer comes as <see cref="RecievedCountryCode"/>.</summary>
    public virtual void RequestProductLocale(string productId) => SendRecievedCountryCodeEvent(DEFAULT_COUNTRY_CODE);

    public virtual void RequestCountryCodeFromNetwork()
    {
    }

    public virtual void RequestStoragePermision(string title, string body, string okay)
    {
    }

    public virtual void RequestIDFA()
    {
    }

    public virtual void SetAdvertiserTrackingEnabled(bool enabled)
    {
    }

    public virtual bool IsHardIDFAAvailable() => false;

    public virtual bool IsSoftIDFAAvailable() => false;

    public virtual bool HasStoragePermission() => false;

    public virtual float OSVersionNumberAsFloat() => 0f;

    public virtual string ShortOSVersionNumber() => string.Empty;

    public virtual string GetRegion() => string.Empty;

    public virtual void HandleIDFAResponseReceived(string response)
    {
    }

    /// <summary>The language code of the device's system language (see <see cref="LanguageCodeOfSystemLanguage"/>).</summary>
    public string GetLanguageCodeFromSystemLanguage() =>
        LanguageCodeOfSystemLanguage(DeviceAccess.Services?.Locale.Language);

    private static void Reset()
    {
        RecievedCountryCodeNetwork = null;
        RecievedCountryCode = null;
        IDFAReceived = null;
    }
}
