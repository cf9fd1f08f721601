using System.Collections;
using System.Collections.Specialized;
using Mirovan.Engine.Core;
using VLCore.Utils;

namespace Mirovan.Foundation;

/// <summary>
/// A save bucket: a table of values kept in the preferences as one text under the bucket's
/// storage key, written only when it changed. The text is
/// {"version": ..., "compressed": true, "data": Base64 of the gzip of the table's JSON};
/// a plain table is read too. A text that cannot be read, or an envelope that does not hold what it
/// says, is replaced by the bucket's text in the previous generation of the preferences file when that
/// one reads; so is a bucket lost from the preferences though it was never deleted.
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_COMPRESSED = "compressed";
    public const string KEY_DATA = "data";

    /// <summary>The entries: ints, floats and strings (longs as decimal text, lists and dictionaries as JSON text).</summary>
    protected Dictionary<string, object?> m_data = [];
    protected HashSet<string> m_keysToIgnoreOnServerLoad = [];
    protected bool m_needsSaveToDisk;
    protected bool m_recievedRecentServerData;

    internal IPreferenceStore Preferences { get; set; } = DevicePreferencesAdapter.Instance;

    /// <summary>Registers this bucket's keys; the base registers none.</summary>
    public virtual void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
    }

    public virtual void RemoveAnyOldKeys()
    {
    }

    public virtual void TransferAnyKeysToAnotherBucket()
    {
    }

    /// <summary>The preference key the bucket is stored under.</summary>
    public abstract string GetBucketKey();

    /// <summary>Runs after every load.</summary>
    public virtual void ProcessDataFromDisk()
    {
    }

    public virtual void HandleLegacyServerData(Dictionary<string, object?> data)
    {
    }

    public virtual void HandleBucketServerData(Dictionary<string, object?> data)
    {
    }

    /// <summary>The short form of a legacy key, or null when this bucket knows none.</summary>
    public virtual string? CutLegacyKey(string fullKey) => null;

    /// <summary>Takes the server's integer under param + append when it is greater than the bucket's.</summary>
    public virtual void CompareKeysGreater(Dictionary<string, object?> serverData, string param, string append = "")
    {
        string key = param + append;
        if (serverData.TryGetValue(key, out object? server) && server is int serverValue
            && m_data.TryGetValue(key, out object? local) && local is int localValue
            && serverValue > localValue)
        {
            SetValue(key, serverValue);
        }
    }

    public void SetRecievedServerDataFlag(bool value) => m_recievedRecentServerData = value;

    public bool GetRecievedServerDataFlag() => m_recievedRecentServerData;

    /// <summary>The table itself.</summary>
    public Dictionary<string, object?> GetData() => m_data;

    public string? GetCompressedData() => BuildCompressedData();

    /// <summary>Replaces or adds the entry and marks the bucket changed.</summary>
    public void SetValue(string key, object? value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    public object? GetValue(string key, object? defaultValue, out bool hasKey)
    {
        hasKey = m_data.TryGetValue(key, out object? value);
        return hasKey ? value : defaultValue;
    }

    /// <summary>Removes the entry when it exists (and only then marks the bucket changed).</summary>
    public void DeleteKey(string key)
    {
        if (m_data.Remove(key))
        {
            m_needsSaveToDisk = true;
        }
    }

    /// <summary>Empties the table and removes the bucket's text from the preferences.</summary>
    public void DeleteAll()
    {
        m_data.Clear();
        Preferences.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    /// <summary>
    /// Writes the bucket when it changed. The whole text is built before anything is written, and
    /// a bucket that cannot be encoded leaves the stored text as it was and stays marked.
    /// </summary>
    public void SaveToDisk()
    {
        if (!m_needsSaveToDisk)
        {
            return;
        }

        string? text = BuildCompressedData() ?? JsonSerializer.JsonEncode(m_data, false);
        if (string.IsNullOrEmpty(text))
        {
            Log.Warning($"Save bucket \"{GetBucketKey()}\" holds a value that cannot be written; its stored data is kept.");
            return;
        }

        Preferences.SetString(GetBucketKey(), text);
        m_needsSaveToDisk = false;
    }

    /// <summary>
    /// Reads the bucket's text. Text that cannot be read (or is empty), and an envelope that is damaged
    /// (logged as an error), are recovered from the previous generation of the preferences file when
    /// that generation holds a readable one, which is stored in its place at once; otherwise the bucket
    /// starts empty and the text stays in place. A bucket missing from the preferences is recovered the
    /// same way when the preferences can tell it was lost rather than deleted, with a warning.
    /// </summary>
    public void LoadFromDisk()
    {
        string key = GetBucketKey();
        string stored = Preferences.GetString(key, string.Empty);
        if (!string.IsNullOrEmpty(stored))
        {
            Dictionary<string, object?>? table = Decode(stored, out string? refusal, out bool damaged);
            if (table != null)
            {
                m_data = table;
                if (refusal != null)
                {
                    Log.Warning($"Save bucket \"{key}\" {refusal}.");
                }
            }
            else
            {
                RecoverFromPreviousGeneration(key, refusal, damaged);
            }
        }
        else if (Preferences.HasKey(key))
        {
            RecoverFromPreviousGeneration(key, "it is stored as empty text", false);
        }
        else if (Preferences.TryGetLostString(key, out string lost))
        {
            RecoverLostBucket(key, lost);
        }

        ProcessDataFromDisk();
    }

    /// <summary>Copies the server's entries that the bucket does not hold yet, then hands the table on.</summary>
    public void HandleServerData(string data)
    {
        Dictionary<string, object?>? table = Decode(data, out string? refusal, out _);
        if (table == null)
        {
            Log.Warning($"Server data for save bucket \"{GetBucketKey()}\" could not be read ({refusal}); the bucket is left as it is.");
            return;
        }

        if (refusal != null)
        {
            Log.Warning($"Server data for save bucket \"{GetBucketKey()}\" {refusal}.");
        }

        foreach (KeyValuePair<string, object?> entry in table)
        {
            if (!m_data.ContainsKey(entry.Key) && !m_keysToIgnoreOnServerLoad.Contains(entry.Key))
            {
                SetValue(entry.Key, entry.Value);
            }
        }

        HandleBucketServerData(table);
    }

    /// <summary>The envelope text of the table, or null when the table cannot be written.</summary>
    public string? BuildCompressedData()
    {
        string? table = JsonSerializer.JsonEncode(m_data, false);
        if (table == null)
        {
            return null;
        }

        var envelope = new OrderedDictionary
        {
            [KEY_VERSION] = ApplicationVersionText.Current,
            [KEY_COMPRESSED] = true,
            [KEY_DATA] = Compression.CompressStringGZip(table),
        };
        return JsonSerializer.JsonEncode(envelope, false);
    }

    /// <summary>The table held by an envelope or a plain table text; null when the text holds neither.</summary>
    public Dictionary<string, object?>? BuildDecompressedData(string data) => Decode(data, out _, out _);

    /// <summary>
    /// The table of a bucket text, or null with the reason in <paramref name="note"/>;
    /// <paramref name="damaged"/> tells a text that reads but is not what it says (see
    /// <see cref="IsEnvelopeWithoutTable"/>) from one that cannot be read. A table read from a form
    /// other than the packed envelope comes back with a note saying so. Packed data may inflate to at
    /// most <see cref="InflationLimits.BucketBytes"/>.
    /// </summary>
    private static Dictionary<string, object?>? Decode(string data, out string? note, out bool damaged)
    {
        damaged = false;
        bool success = true;
        if (JsonSerializer.JsonDecode(data, ref success) is not Hashtable outer || !success)
        {
            note = "the text is not a JSON table";
            return null;
        }

        if (!outer.ContainsKey(KEY_COMPRESSED))
        {
            note = "is stored as a plain table; it is read as one";
            return ToTable(outer);
        }

        if (outer[KEY_COMPRESSED] is not bool compressed)
        {
            note = "\"" + KEY_COMPRESSED + "\" is not true or false";
            return null;
        }

        if (!compressed)
        {
            if (IsEnvelopeWithoutTable(outer))
            {
                note = outer.ContainsKey(KEY_DATA)
                    ? "it is marked as not compressed yet holds the envelope's \"" + KEY_DATA + "\", not a table of its own values"
                    : "it is marked as not compressed yet holds nothing but the envelope's own keys";
                damaged = true;
                return null;
            }

            note = "is marked as not compressed; its envelope is read as a plain table";
            return ToTable(outer);
        }

        if (outer[KEY_DATA] is not string packed)
        {
            note = "\"" + KEY_DATA + "\" is not a text";
            return null;
        }

        string text;
        try
        {
            text = Compression.DecompressStringGZip(packed, InflationLimits.BucketBytes);
        }
        catch (Exception e) when (e is FormatException or InvalidDataException)
        {
            note = e.Message;
            return null;
        }

        if (JsonSerializer.JsonDecode(text, ref success) is not Hashtable inner || !success)
        {
            note = text.Length == 0 ? "the packed table is empty text" : "the packed text is not a JSON table";
            return null;
        }

        note = null;
        return ToTable(inner);
    }

    /// <summary>
    /// "compressed": false says that the text itself is the table. This store never writes it so; a
    /// plain table of an older writer may carry the flag among its own values and is read as one. It
    /// is damage instead, conservatively only where reading it as a table is sure to be wrong: when it
    /// holds the envelope's "data" (the packed table's place, a name no bucket key takes, so that the
    /// table read would be the envelope's own keys beside a packed text left unread), or when it holds
    /// nothing but the envelope's keys ("version", "compressed", "data"), so no value of its own.
    /// </summary>
    private static bool IsEnvelopeWithoutTable(Hashtable outer)
    {
        if (outer.ContainsKey(KEY_DATA))
        {
            return true;
        }

        foreach (object key in outer.Keys)
        {
            if (key is not (KEY_VERSION or KEY_COMPRESSED))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Takes the bucket's table from the previous generation of the preferences, else starts empty;
    /// either is logged, as an error for a <paramref name="damaged"/> text.
    /// </summary>
    private void RecoverFromPreviousGeneration(string key, string? refusal, bool damaged)
    {
        Action<string> log = damaged ? Log.Error : Log.Warning;
        string what = damaged ? "is damaged" : "could not be read";
        if (TryRestorePrevious(key))
        {
            log($"Save bucket \"{key}\" {what} ({refusal}); it is restored from the previous generation of the preferences file (the changes of its last save are lost).");
            return;
        }

        m_data = [];
        log($"Save bucket \"{key}\" {what} ({refusal}) and the previous generation of the preferences file holds no readable copy; it starts empty and keeps its stored text until it is next written.");
    }

    /// <summary>Takes the table of a bucket that the preferences lost (never deleted) from the text the previous generation holds; logged.</summary>
    private void RecoverLostBucket(string key, string previous)
    {
        if (Decode(previous, out string? refusal, out _) is { } table)
        {
            Restore(table);
            Log.Warning($"Save bucket \"{key}\" is missing from the preferences file, though it was never deleted; it is restored from the previous generation of the preferences file (the changes of its last save are lost).");
            return;
        }

        Log.Warning($"Save bucket \"{key}\" is missing from the preferences file, though it was never deleted, and the copy in the previous generation of the preferences file cannot be read ({refusal}); it starts empty.");
    }

    /// <summary>Takes the bucket's table from the previous generation of the preferences when that holds a readable one.</summary>
    private bool TryRestorePrevious(string key)
    {
        if (Preferences.TryGetPreviousString(key, out string previous) && previous.Length > 0
            && Decode(previous, out _, out _) is { } table)
        {
            Restore(table);
            return true;
        }

        return false;
    }

    private void Restore(Dictionary<string, object?> table)
    {
        m_data = table;
        m_needsSaveToDisk = true;

        // Into the preferences at once: any save of the file from now on keeps the recovered table,
        // whether or not the save store writes its buckets first.
        SaveToDisk();
    }

    /// <summary>Registers one key for this bucket; a key another bucket holds already stays with it.</summary>
    protected void RegisterKey(Dictionary<string, BucketBase> keyBucketDict, string key)
    {
        if (!keyBucketDict.TryAdd(key, this))
        {
            Log.Warning($"Save key \"{key}\" is registered by \"{keyBucketDict[key].GetBucketKey()}\" and \"{GetBucketKey()}\"; it stays with the first.");
        }
    }

    private static Dictionary<string, object?> ToTable(Hashtable source)
    {
        var table = new Dictionary<string, object?>(source.Count, StringComparer.Ordinal);
        foreach (DictionaryEntry entry in source)
        {
            table[(string)entry.Key] = entry.Value;
        }

        return table;
    }
}
