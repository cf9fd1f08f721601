using Mirovan.Engine.Device;

namespace Mirovan.Foundation;

/// <summary>
/// The adapter between the save store and the device: the <see cref="IPreferenceStore"/> that passes each
/// call on to <see cref="DevicePreferences"/>, so the save buckets follow whichever device is current.
/// </summary>
internal sealed class DevicePreferencesAdapter : IPreferenceStore
{
    public static readonly DevicePreferencesAdapter Instance = new();

    private DevicePreferencesAdapter()
    {
    }

    public int GetInt(string key, int defaultValue = 0) => DevicePreferences.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => DevicePreferences.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => DevicePreferences.GetString(key, defaultValue);

    public bool TryGetPreviousString(string key, out string value) => DevicePreferences.TryGetPreviousString(key, out value);

    public bool TryGetLostString(string key, out string value) => DevicePreferences.TryGetLostString(key, out value);

    public void SetInt(string key, int value) => DevicePreferences.SetInt(key, value);

    public void SetFloat(string key, float value) => DevicePreferences.SetFloat(key, value);

    public void SetString(string key, string value) => DevicePreferences.SetString(key, value);

    public bool HasKey(string key) => DevicePreferences.HasKey(key);

    public void DeleteKey(string key) => DevicePreferences.DeleteKey(key);

    public void DeleteAll() => DevicePreferences.DeleteAll();

    public void Save() => DevicePreferences.Save();
}
