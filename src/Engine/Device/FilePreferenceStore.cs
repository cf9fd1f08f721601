using System.Globalization;
using System.Text.Json;

namespace Mirovan.Engine.Device;

/// <summary>
/// The file-backed store of one device's typed key-value preferences (int, float, string): the values
/// are kept in memory and written to one file by <see cref="Save"/> when something changed. The game
/// reaches the current device's store through the static <see cref="DevicePreferences"/>. A value read
/// as another type than it was stored answers the default. The file is replaced atomically and the file it replaces stays
/// beside it as the previous generation; a current file that is damaged or no file of this store's is moved
/// aside and the previous generation is read instead, so a damaged file loses no more than the last completed
/// save, and one that cannot be read now halts the launch before anything is written over it (see
/// <see cref="StoredFiles"/>). A deletion drops the previous generation at the next save, so a
/// deleted value stays in no file. A value that reads but turns out unusable to its owner can be
/// looked up in the previous generation (<see cref="TryGetPreviousString"/>), and so can a value that
/// the current file lacks though it was never deleted (<see cref="TryGetLostString"/>): a save that
/// deletes marks the file it writes ("removedSincePrevious"), so a previous generation left beside
/// it by a save cut short before the drop is never taken for a copy of the deleted values.
/// </summary>
public sealed class FilePreferenceStore
{
    public const string FileName = "preferences.json";

    private const string FormatName = "mirovan-preferences";
    private const int FormatVersion = 1;
    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    /// <summary>The file's mark that its save removed values that the previous generation may still hold.</summary>
    private const string RemovedSincePreviousName = "removedSincePrevious";

    private readonly Lock _gate = new();
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly DeviceLog _log;
    private readonly StoredFiles _files;
    private readonly GenerationalSaveState _saving;

    /// <summary>The keys deleted since the last write, and whether everything was.</summary>
    private readonly HashSet<string> _deletedSinceWrite = new(StringComparer.Ordinal);
    private bool _clearedSinceWrite;

    /// <summary>True when the current file was written by a save that deleted values: its previous generation cannot tell a lost value from a deleted one.</summary>
    private bool _currentRemovedValues;

    /// <summary>The store over the file <paramref name="filePath"/>, read at once under <paramref name="files"/> (a policy of its own when null).</summary>
    public FilePreferenceStore(string filePath, DeviceLog log, StoredFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        _files = files ?? new StoredFiles(log);
        _saving = new GenerationalSaveState(filePath, "Preferences", "the changes stay pending", ownerOnly: false, log, _files);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The previous generation of the file: "preferences.json.previous".</summary>
    public string PreviousFilePath => FilePath + GenerationalFile.PreviousSuffix;

    /// <summary>True while there are changes that <see cref="Save"/> has not written yet.</summary>
    public bool IsDirty
    {
        get
        {
            lock (_gate)
            {
                return _saving.IsDirty;
            }
        }
    }

    /// <summary>The stored keys, in ordinal order.</summary>
    public IReadOnlyList<string> Keys
    {
        get
        {
            lock (_gate)
            {
                return [.. _values.Keys.Order(StringComparer.Ordinal)];
            }
        }
    }

    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _deletedSinceWrite.Add(key);
                _saving.Deleted();
            }
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _clearedSinceWrite = true;
            _saving.Deleted();
        }
    }

    /// <summary>
    /// The text <paramref name="key"/> holds in the previous generation of the file, read afresh from
    /// disk: for a value of the current file that its owner cannot use. False when that generation is
    /// missing, corrupt or no regular file of at most <see cref="GenerationalFile.MaxFileBytes"/> (moved aside and
    /// logged), cannot be read now (logged; the launch halts) or holds no text under the key.
    /// </summary>
    public bool TryGetPreviousString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return TryReadPrevious(key, out value);
        }
    }

    /// <summary>
    /// The text <paramref name="key"/> holds in the previous generation of the file when the current
    /// values lack it though it was never deleted: a value lost from the current file (written without
    /// it by something else than this store, or skipped as unreadable). Every deletion is known: one
    /// since the last write by its key, an earlier one by the mark of the file that save wrote, and a
    /// save that deletes drops the previous generation. False when the key is there, was deleted, or the
    /// previous generation is missing, unusable (logged) or holds no text under it.
    /// </summary>
    public bool TryGetLostString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.ContainsKey(key) || _clearedSinceWrite || _deletedSinceWrite.Contains(key) || _currentRemovedValues)
            {
                value = "";
                return false;
            }

            return TryReadPrevious(key, out value);
        }
    }

    /// <summary>Writes the file when something changed; a failed write is logged and stays pending.</summary>
    public void Save() => TrySave();

    /// <summary>Like <see cref="Save"/>; false when the write failed (the changes stay pending).</summary>
    public bool TrySave()
    {
        lock (_gate)
        {
            bool changed = _saving.IsDirty;
            if (!_saving.Write(Serialise))
            {
                return false;
            }

            if (changed)
            {
                // The file just written holds every value the store has; a save that deleted some dropped the previous generation.
                _deletedSinceWrite.Clear();
                _clearedSinceWrite = false;
                _currentRemovedValues = false;
            }

            return true;
        }
    }

    /// <summary>The text under <paramref name="key"/> in the previous generation, read from disk; the caller holds the lock.</summary>
    private bool TryReadPrevious(string key, out string value)
    {
        value = "";
        StoredFileRead read = _files.Read(PreviousFilePath, GenerationalFile.MaxFileBytes);
        if (read.State is StoredFileState.SetAside or StoredFileState.CannotReadNow)
        {
            _log.Warning($"Preferences: the previous generation {read.Note}");
        }

        if (read.Content is not { Length: > 0 } content)
        {
            return false;
        }

        var previous = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            Parse(content, previous, out _);
        }
        catch (Exception e) when (GenerationalFile.IsRefusal(e))
        {
            _log.Warning($"Preferences: the previous generation {PreviousFilePath} is corrupt ({e.Message}); {_files.SetAside(PreviousFilePath)}");
            return false;
        }

        if (previous.TryGetValue(key, out object? stored) && stored is string text)
        {
            value = text;
            return true;
        }

        return false;
    }

    private T Get<T>(string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.TryGetValue(key, out object? stored) && stored is T typed ? typed : defaultValue;
        }
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value;
            _saving.Changed();
        }
    }

    private byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            if (_saving.DropsPrevious)
            {
                writer.WriteBoolean(RemovedSincePreviousName, true);
            }

            writer.WriteStartObject("values");
            foreach (string key in _values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteStartObject(GenerationalFile.Writable(key));
                switch (_values[key])
                {
                    case int i:
                        writer.WriteNumber(IntTag, i);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber(FloatTag, f);
                        break;
                    case float f:
                        writer.WriteString(FloatTag, f.ToString(CultureInfo.InvariantCulture));
                        break;
                    case string s:
                        writer.WriteString(StringTag, GenerationalFile.Writable(s));
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        int skipped = 0;
        byte[]? partlyRead = null;
        bool removedValues = false;
        GenerationalFile.Outcome outcome = GenerationalFile.Load(
            FilePath, "Preferences", ownerOnly: false, _log, _files,
            content =>
            {
                skipped = Parse(content, _values, out removedValues);
                partlyRead = skipped > 0 ? content : null;
                return null;
            },
            _values.Clear);

        _saving.Loaded(outcome);

        // Values read from the previous generation itself miss nothing of it.
        _currentRemovedValues = outcome.CurrentReadable && removedValues;
        if (partlyRead is not null && outcome.CurrentReadable)
        {
            string kept = GenerationalFile.KeepCopy(FilePath, partlyRead, ownerOnly: false);
            _log.Error($"Preferences: {skipped} unreadable entries in {FilePath} were skipped; {kept}");
        }
    }

    /// <summary>
    /// Fills <paramref name="values"/> from the file's text and answers how many entries were skipped;
    /// <paramref name="removedSincePrevious"/> tells whether the save that wrote it deleted values.
    /// </summary>
    private static int Parse(byte[] content, Dictionary<string, object> values, out bool removedSincePrevious)
    {
        using var document = JsonDocument.Parse(content);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out JsonElement format)
            || format.ValueKind != JsonValueKind.String
            || format.GetString() != FormatName
            || !root.TryGetProperty("values", out JsonElement entries)
            || entries.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a preferences file");
        }

        removedSincePrevious = root.TryGetProperty(RemovedSincePreviousName, out JsonElement removed) && removed.ValueKind == JsonValueKind.True;

        int skipped = 0;
        foreach (JsonProperty entry in entries.EnumerateObject())
        {
            try
            {
                if (TryReadValue(entry.Value, out object? value))
                {
                    values[entry.Name] = value;
                    continue;
                }
            }
            catch (InvalidOperationException)
            {
                // Text that is not sound UTF-8, or a lone surrogate escape, in the name or the value.
            }

            skipped++;
        }

        return skipped;
    }

    private static bool TryReadValue(JsonElement entry, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out object? value)
    {
        value = null;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (JsonProperty typed in entry.EnumerateObject())
        {
            JsonElement v = typed.Value;
            value = typed.Name switch
            {
                IntTag when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) => i,
                FloatTag when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) => f,
                FloatTag when v.ValueKind == JsonValueKind.String
                    && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) => f,
                StringTag when v.ValueKind == JsonValueKind.String => v.GetString(),
                _ => null,
            };
            return value is not null;
        }

        return false;
    }
}
