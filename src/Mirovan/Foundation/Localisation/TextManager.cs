using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace VLLocalisation.Localisation;

/// <summary>
/// Front end of localisation: turns dotted text keys into the words of the device's language through its
/// <see cref="LocalisationManager"/>. A key that cannot be answered gives "-KEY NOT FOUND-".
/// </summary>
public class TextManager
{
    public const string ELLIPSIS = "...";
    public const string DEBUG_MISSING_STRING_TEXT = "_0_";

    /// <summary>Debugging switch: while set, every text lookup answers <see cref="DEBUG_MISSING_STRING_TEXT"/>.</summary>
    public static bool DEBUG_TEST_MISSING_STRINGS;

    protected LocalisationManager? m_localisationManager;

    static TextManager() => StaticState.Register(() => DEBUG_TEST_MISSING_STRINGS = false);

    /// <summary>The store, or none before <see cref="Initialise"/>.</summary>
    public LocalisationManager? LocalisationManager => m_localisationManager;

    public virtual void Initialise()
    {
        m_localisationManager = new LocalisationManager();
        InitializeInGame();
    }

    /// <summary>Chooses the device's language (its base language or English when it has no texts).</summary>
    public virtual void InitializeInGame() =>
        m_localisationManager?.SetLanguage(Corvane.Core?.DeviceGetLanguageCode() ?? LocalisationManager.DEFAULT_LANGUAGE_ID);

    public virtual string Get(string key) =>
        DEBUG_TEST_MISSING_STRINGS ? DEBUG_MISSING_STRING_TEXT : m_localisationManager?.GetString(key) ?? LocalisationManager.FALLBACK_TEXT;

    /// <summary>
    /// The text of <paramref name="key"/> with its placeholders filled from <paramref name="values"/>; a text
    /// with a broken placeholder is answered as it stands (and its key logged once).
    /// </summary>
    public string GetFormatted(string key, params object?[] values) =>
        LocalisedFormat.Fill(key, Get(key) ?? LocalisationManager.FALLBACK_TEXT, values);

    public virtual string Get(string key, int index) =>
        DEBUG_TEST_MISSING_STRINGS ? DEBUG_MISSING_STRING_TEXT : m_localisationManager?.GetArrayEntry(key, index) ?? LocalisationManager.FALLBACK_TEXT;

    public virtual string GetRandom(string key) =>
        DEBUG_TEST_MISSING_STRINGS ? DEBUG_MISSING_STRING_TEXT : m_localisationManager?.GetArrayRandomEntry(key) ?? LocalisationManager.FALLBACK_TEXT;

    public int Count(string key) => m_localisationManager?.GetArrayCount(key) ?? 0;

    public List<string> GetAll(string key) => m_localisationManager?.GetArray(key) ?? [];

    /// <summary>Whether the current language has a top-level entry with exactly this key.</summary>
    public bool Contains(string key) => m_localisationManager?.ContainsKey(key) ?? false;
}
