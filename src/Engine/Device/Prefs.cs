namespace Mirovan.Engine.Device;

/// <summary>Static access to the current device's <see cref="Preferences"/>.</summary>
public static class Prefs
{
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>The text the key holds in the previous generation of the preferences file; see <see cref="Preferences.TryGetPreviousString"/>.</summary>
    public static bool TryGetPreviousString(string key, out string value) => Store.TryGetPreviousString(key, out value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The stored keys, in ordinal order.</summary>
    public static IReadOnlyList<string> Keys => Store.Keys;

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    private static Preferences Store =>
        DeviceServices.Current?.Preferences
        ?? throw new InvalidOperationException("No device is current: set DeviceServices.Current first.");
}
