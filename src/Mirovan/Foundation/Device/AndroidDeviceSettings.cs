using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLCore.Utils;

/// <summary>
/// The device's facts on Android, from the maker's plugin class "DeviceLocation": the language code, the
/// country, the installed keyboards and the storage permission. Queries without an Android answer keep the
/// platform-neutral ones; an empty or missing plugin answer reads as an empty text.
/// </summary>
public class AndroidDeviceSettings : DeviceSettings
{
    public const string DEVICE_LOCATION_CLASS = "com.vuradodezizezi.devicesettings.DeviceLocation";

    public const string CHINESE = "zh";
    public const string TRADITIONAL = "Hant";
    public const string TRADITIONAL_CHINESE = "zh_Hant";
    public const string SIMPLIFIED_CHINESE = "zh_Hans";

    /// <summary>
    /// A language tag as the localisation names its files: any Chinese tag becomes "zh_Hant" (traditional
    /// script) or "zh_Hans"; any other tag keeps its first two parts joined by "_" ("pt-BR" gives "pt_BR",
    /// "sr-Latn-RS" gives "sr_Latn"), or its one part ("en").
    /// </summary>
    public static string NormaliseLanguageCode(string? languageTag)
    {
        string tag = languageTag ?? string.Empty;
        if (tag.Contains(CHINESE, StringComparison.Ordinal))
        {
            return tag.Contains(TRADITIONAL, StringComparison.Ordinal) ? TRADITIONAL_CHINESE : SIMPLIFIED_CHINESE;
        }

        string[] parts = tag.Split('-');
        return parts.Length >= 2 ? parts[0] + "_" + parts[1] : parts[0];
    }

    public override string GetLanguageCode() =>
        NormaliseLanguageCode(DeviceAccess.CallPlugin<string>(DEVICE_LOCATION_CLASS, "GetLanguageCode"));

    /// <summary>
    /// The keyboards the plugin reports, rebuilt on every call: each language tag (with "-" for "_") and the
    /// native name of its neutral culture. An entry that is empty, unknown to the culture database or fails
    /// otherwise is skipped.
    /// </summary>
    public override List<InstalledKeyboard> GetKeyboards()
    {
        int count = DeviceAccess.CallPlugin<int>(DEVICE_LOCATION_CLASS, "GetNumKeyboards");
        m_keyboards = new List<InstalledKeyboard>();
        for (int i = 0; i < count; i++)
        {
            try
            {
                string tag = (DeviceAccess.CallPlugin<string>(DEVICE_LOCATION_CLASS, "GetKeyboardLanguage", i) ?? string.Empty)
                    .Replace('_', '-');
                if (tag.Length == 0)
                {
                    continue;
                }

                CultureInfo culture = CultureInfo.GetCultureInfo(tag, predefinedOnly: true);
                CultureInfo named = culture.IsNeutralCulture ? culture : culture.Parent;
                m_keyboards.Add(new InstalledKeyboard { languageID = tag, languageDisplayName = named.NativeName });
            }
#pragma warning disable CA1031 // one bad keyboard entry must not hide the others
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Warning($"Keyboard {i.ToString(CultureInfo.InvariantCulture)} is skipped: {e.Message}");
            }
        }

        return m_keyboards;
    }

    public override void RequestProductLocale(string productId) =>
        SendRecievedCountryCodeEvent(DeviceAccess.CallPlugin<string>(DEVICE_LOCATION_CLASS, "GetCountry") ?? string.Empty);

    public override bool HasStoragePermission() =>
        DeviceAccess.CallPlugin<bool>(DEVICE_LOCATION_CLASS, "CheckWriteExternalPermission");

    public override void RequestStoragePermision(string title, string body, string okay) =>
        DeviceAccess.CallPlugin(DEVICE_LOCATION_CLASS, "RequestWriteExternalStoragePermission", title, body, okay);

    public override string GetRegion() =>
        DeviceAccess.CallPlugin<string>(DEVICE_LOCATION_CLASS, "GetCountry") ?? string.Empty;
}
