using System.Collections;

namespace VLLocalisation.Localisation;

/// <summary>
/// The texts of one language file: the nested tables of texts as the file has them, and every list of texts
/// under its full dotted key ("Gameplay.Tips" for the list "Tips" inside "Gameplay").
/// </summary>
public class LocalisedLanguage
{
    protected readonly Dictionary<string, object> m_strings = new(StringComparer.Ordinal);
    protected int m_version;
    protected string m_id;
    protected readonly Dictionary<string, List<string>> m_arrays = new(StringComparer.Ordinal);

    public LocalisedLanguage(int version, string id)
    {
        m_version = version;
        m_id = id;
    }

    public int Version => m_version;

    /// <summary>Key to value, a value being a text or another such table.</summary>
    public Dictionary<string, object> Strings => m_strings;

    public Dictionary<string, List<string>> Arrays => m_arrays;

    public string ID => m_id;

    /// <summary>
    /// Reads the decoded "text" object into this language; false with the reason when a value is neither a text,
    /// a list of texts nor an object.
    /// </summary>
    internal bool ReadTexts(Hashtable text, out string? error) => ReadTable(text, m_strings, string.Empty, out error);

    private bool ReadTable(Hashtable source, Dictionary<string, object> target, string prefix, out string? error)
    {
        foreach (DictionaryEntry entry in source)
        {
            string key = (string)entry.Key;
            string fullKey = prefix + key;
            switch (entry.Value)
            {
                case string text:
                    target[key] = text;
                    break;
                case ArrayList list:
                    if (!ReadList(list, fullKey, out error))
                    {
                        return false;
                    }

                    break;
                case Hashtable nested:
                    var table = new Dictionary<string, object>(StringComparer.Ordinal);
                    target[key] = table;
                    if (!ReadTable(nested, table, fullKey + ".", out error))
                    {
                        return false;
                    }

                    break;
                default:
                    error = $"the value of \"{fullKey}\" is neither a text, a list of texts nor an object";
                    return false;
            }
        }

        error = null;
        return true;
    }

    private bool ReadList(ArrayList list, string fullKey, out string? error)
    {
        var texts = new List<string>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not string text)
            {
                error = $"entry {i} of the list \"{fullKey}\" is not a text";
                return false;
            }

            texts.Add(text);
        }

        m_arrays[fullKey] = texts;
        error = null;
        return true;
    }
}
