using System.Globalization;
using Mirovan.Engine.Device;

namespace VLGameplay;

/// <summary>Long and boolean values in the preferences: a long as its decimal text, a boolean as 1 or 0.</summary>
public static class PlayerPrefsExtension
{
    /// <summary>The text under <paramref name="key"/> as a signed 64-bit number; missing or empty gives the default, text that is no number gives 0.</summary>
    public static long GetLong(string key, long defaultValue = 0)
    {
        string text = DevicePreferences.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        return long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
    }

    public static void SetLong(string key, long value) => DevicePreferences.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public static void SetBool(string key, bool value) => DevicePreferences.SetInt(key, value ? 1 : 0);

    public static bool GetBool(string key, bool defaultValue = false) => DevicePreferences.GetInt(key, defaultValue ? 1 : 0) == 1;
}
