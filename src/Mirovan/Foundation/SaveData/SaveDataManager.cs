using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Serialization;

namespace Mirovan.Foundation;

/// <summary>
/// The save store. Every key is registered by one bucket; reads and writes name the key and an
/// optional sub-key, appended directly to it, and never the bucket. A key that no bucket registers
/// is neither stored nor read. Buckets reach the preferences only when the store saves.
/// </summary>
public class SaveDataManager
{
    /// <summary>Supplies the project's own buckets.</summary>
    public interface IDelegate
    {
        void CreateProjectBuckets(List<BucketBase> bucketsToAdd);
    }

    protected IDelegate? m_delegate;
    protected Dictionary<string, BucketBase> m_keyBucketDict = [];
    protected Dictionary<string, BucketBase> m_storageKeyBucketDict = [];
    protected List<BucketBase> m_buckets = [];

    private readonly IPreferenceStore m_preferences;
    private readonly HashSet<string> m_wrongTypeLogged = new(StringComparer.Ordinal);

    /// <summary>A store over the current device's preferences.</summary>
    public SaveDataManager()
        : this(DevicePreferencesAdapter.Instance)
    {
    }

    internal SaveDataManager(IPreferenceStore preferences)
    {
        m_preferences = preferences;
    }

    public virtual bool WantsServerTransfer() => false;

    /// <summary>Creates the buckets, registers their keys and loads them.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_buckets = [];
        m_keyBucketDict = [];
        m_storageKeyBucketDict = [];
        CreateBuckets();
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.AddKeys(m_keyBucketDict);
        }

        foreach (BucketBase bucket in m_buckets)
        {
            bucket.LoadFromDisk();
        }

        TransferAnyDataBetweenBuckets();
        RemoveAnyOldKeys();
    }

    /// <summary>Registers a bucket by its storage key; a second bucket for a taken key is dropped unless replacing is allowed.</summary>
    public void AddBucket(BucketBase bucket, bool allowReplaceBucket = false)
    {
        string storageKey = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(storageKey, out BucketBase? existing))
        {
            if (!allowReplaceBucket)
            {
                return;
            }

            m_buckets.Remove(existing);
        }

        bucket.Preferences = m_preferences;
        m_buckets.Add(bucket);
        m_storageKeyBucketDict[storageKey] = bucket;
    }

    public BucketBase? GetBucketForKey(string paramKey) => m_keyBucketDict.GetValueOrDefault(paramKey);

    public int GetInt(string key, string? subKey, int defaultValue)
    {
        BucketBase? bucket = GetBucketForKey(key);
        if (bucket == null)
        {
            return defaultValue;
        }

        object? value = bucket.GetValue(FullKey(key, subKey), defaultValue, out bool hasKey);
        if (!hasKey)
        {
            return m_preferences.HasKey(key) ? m_preferences.GetInt(key, defaultValue) : defaultValue;
        }

        // -2147483648 is written with 11 characters and so reads back as a 64-bit integer.
        return value switch
        {
            int number => number,
            long wide when wide >= int.MinValue && wide <= int.MaxValue => (int)wide,
            _ => WrongType(FullKey(key, subKey), value, "a whole number", defaultValue),
        };
    }

    public float GetFloat(string key, string? subKey, float defaultValue)
    {
        BucketBase? bucket = GetBucketForKey(key);
        if (bucket == null)
        {
            return defaultValue;
        }

        object? value = bucket.GetValue(FullKey(key, subKey), defaultValue, out bool hasKey);
        if (!hasKey)
        {
            return m_preferences.HasKey(key) ? m_preferences.GetFloat(key, defaultValue) : defaultValue;
        }

        return value switch
        {
            float real => real,
            int number => number,
            long wide => wide,
            double precise => (float)precise,
            _ => WrongType(FullKey(key, subKey), value, "a number", defaultValue),
        };
    }

    public string GetString(string key, string? subKey, string defaultValue)
    {
        BucketBase? bucket = GetBucketForKey(key);
        if (bucket == null)
        {
            return defaultValue;
        }

        object? value = bucket.GetValue(FullKey(key, subKey), defaultValue, out bool hasKey);
        if (!hasKey)
        {
            return m_preferences.HasKey(key) ? m_preferences.GetString(key, defaultValue) : defaultValue;
        }

        return value as string ?? WrongType(FullKey(key, subKey), value, "a text", defaultValue);
    }

    /// <summary>True exactly when the int stored (or read with default 1 for true, 0 for false) is 1.</summary>
    public bool GetBool(string key, string? subKey, bool defaultValue) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    /// <summary>The decimal text stored under the key as a 64-bit integer; the default for anything else.</summary>
    public long GetLong(string key, string? subKey, long defaultValue)
    {
        BucketBase? bucket = GetBucketForKey(key);
        if (bucket == null)
        {
            return defaultValue;
        }

        object? stored = bucket.GetValue(FullKey(key, subKey), null, out bool hasKey);
        if (stored is string text && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value))
        {
            return value;
        }

        return hasKey ? WrongType(FullKey(key, subKey), stored, "a whole number as decimal text", defaultValue) : defaultValue;
    }

    public void SetInt(string key, string? subKey, int value) => SetValue(key, subKey, value);

    public void SetFloat(string key, string? subKey, float value) => SetValue(key, subKey, value);

    public void SetString(string key, string? subKey, string value) => SetValue(key, subKey, value);

    public void SetBool(string key, string? subKey, bool value) => SetValue(key, subKey, value ? 1 : 0);

    public void SetLong(string key, string? subKey, long value) => SetValue(key, subKey, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The saved list, or an empty one when nothing (or nothing readable) is stored.</summary>
    public List<T> GetList<T>(string key, string? subKey)
    {
        string text = GetString(key, subKey, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return [];
        }

        return ReadRecord<ListSaveHolder<T>>(key, text)?.savedList ?? [];
    }

    public void SetList<T>(string key, string? subKey, List<T> list) =>
        SetString(key, subKey, PlainJson.ToJson(new ListSaveHolder<T> { savedList = list }));

    /// <summary>The saved dictionary rebuilt pair by pair; what could be rebuilt when the text is damaged.</summary>
    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey)
        where K : notnull
    {
        var dictionary = new Dictionary<K, V>();
        string text = GetString(key, subKey, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return dictionary;
        }

        TemplateDictionary<K, V>? holder = ReadRecord<TemplateDictionary<K, V>>(key, text);
        if (holder?.key == null || holder.value == null)
        {
            return dictionary;
        }

        for (int i = 0; i < holder.key.Count && i < holder.value.Count; i++)
        {
            if (holder.key[i] is null)
            {
                break;
            }

            dictionary[holder.key[i]] = holder.value[i];
        }

        return dictionary;
    }

    public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V> dictionary)
        where K : notnull
    {
        var holder = new TemplateDictionary<K, V>();
        foreach (KeyValuePair<K, V> pair in dictionary)
        {
            holder.key.Add(pair.Key);
            holder.value.Add(pair.Value);
        }

        SetString(key, subKey, PlainJson.ToJson(holder));
    }

    /// <summary>Stores the value under the full key in the key's bucket; nothing for an unregistered key.</summary>
    public void SetValue(string key, string? subKey, object? value) => GetBucketForKey(key)?.SetValue(FullKey(key, subKey), value);

    public void DeleteKey(string key, string? subKey) => GetBucketForKey(key)?.DeleteKey(FullKey(key, subKey));

    /// <summary>Writes the changed buckets and flushes the preferences to storage.</summary>
    public void Save()
    {
        SaveToDisk();
        m_preferences.Save();
    }

    /// <summary>Every changed bucket writes itself, in creation order.</summary>
    public void SaveToDisk()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.SaveToDisk();
        }
    }

    public void DoOnApplicationPause(bool pause)
    {
        if (pause)
        {
            Save();
        }
    }

    public void DoOnApplicationQuit() => Save();

    /// <summary>Empties every bucket and removes its stored text.</summary>
    public void DeleteAll()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.DeleteAll();
        }
    }

    /// <summary>The first short form a bucket knows for the legacy key, else the key itself.</summary>
    public string CutLegacyKey(string fullKey)
    {
        foreach (BucketBase bucket in m_buckets)
        {
            string? cut = bucket.CutLegacyKey(fullKey);
            if (!string.IsNullOrEmpty(cut))
            {
                return cut;
            }
        }

        return fullKey;
    }

    public void RemoveAnyOldKeys()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.RemoveAnyOldKeys();
        }
    }

    public virtual void TransferAnyDataBetweenBuckets()
    {
        foreach (BucketBase bucket in m_buckets)
        {
            bucket.TransferAnyKeysToAnotherBucket();
        }
    }

    /// <summary>Adds the SDK's buckets in their order, then the project's.</summary>
    protected virtual void CreateBuckets()
    {
        AddBucket(new BucketDevice());
        AddBucket(new BucketUseStats());
        AddBucket(new BucketDebug());
        AddBucket(new BucketGameCore());
        AddBucket(new BucketCore());
        AddBucket(new BucketAds());
        AddBucket(new BucketGDPR());
        AddBucket(new BucketCrossPromotion());
        AddBucket(new BucketAudio());
        AddBucket(new BucketRating());
        AddBucket(new BucketHaptic());
        AddBucket(new BucketClientAB());
        AddBucket(new BucketAnalyticsProviderLocalStorage());
        AddBucket(new BucketAnalytics());
        if (m_delegate != null)
        {
            var projectBuckets = new List<BucketBase>();
            m_delegate.CreateProjectBuckets(projectBuckets);
            foreach (BucketBase bucket in projectBuckets)
            {
                AddBucket(bucket);
            }
        }
    }

    private static T? ReadRecord<T>(string key, string text)
        where T : class
    {
        try
        {
            return PlainJson.FromJson<T>(text);
        }
        catch (PlainJsonException e)
        {
            Log.Warning($"Saved value \"{key}\" could not be read and answers empty: {e.Message}");
            return null;
        }
    }

    /// <summary>The default for a stored value of the wrong type, logged once a key.</summary>
    private T WrongType<T>(string fullKey, object? stored, string expected, T defaultValue)
    {
        if (m_wrongTypeLogged.Add(fullKey))
        {
            string found = stored == null ? "null" : stored.GetType().Name;
            Log.Warning($"Saved value \"{fullKey}\" is a {found}, not {expected}; it answers its default {defaultValue}.");
        }

        return defaultValue;
    }

    private static string FullKey(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;
}
