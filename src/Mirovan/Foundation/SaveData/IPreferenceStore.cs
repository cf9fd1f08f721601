namespace Mirovan.Foundation;

/// <summary>The platform's key-value preferences as the save store uses them; in the game, <see cref="DevicePreferencesAdapter"/>.</summary>
internal interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    /// <summary>The text the key holds in the previous generation of the stored preferences; false when there is none.</summary>
    bool TryGetPreviousString(string key, out string value);

    /// <summary>
    /// The text the previous generation holds under a key that the current preferences lack though it
    /// was never deleted (a deletion is told apart from a loss); false when there is none.
    /// </summary>
    bool TryGetLostString(string key, out string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes the preferences to storage.</summary>
    void Save();
}
