namespace Mirovan.Engine.Device;

/// <summary>
/// The static facade the game calls for its stored preferences: every call goes to the
/// <see cref="FilePreferenceStore"/> of <see cref="DeviceServices.Current"/>, and throws while no device is current.
/// </summary>
public static class DevicePreferences
{
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>The text the key holds in the previous generation of the preferences file; see <see cref="FilePreferenceStore.TryGetPreviousString"/>.</summary>
    public static bool TryGetPreviousString(string key, out string value) => Store.TryGetPreviousString(key, out value);

    /// <summary>The text the previous generation holds under a key lost from the current file, never deleted; see <see cref="FilePreferenceStore.TryGetLostString"/>.</summary>
    public static bool TryGetLostString(string key, out string value) => Store.TryGetLostString(key, out value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>The stored keys, in ordinal order.</summary>
    public static IReadOnlyList<string> Keys => Store.Keys;

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    private static FilePreferenceStore Store =>
        DeviceServices.Current?.Preferences
        ?? throw new InvalidOperationException("No device is current: set DeviceServices.Current first.");
}
