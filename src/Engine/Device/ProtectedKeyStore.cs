using System.Text.Json;

namespace Mirovan.Engine.Device;

/// <summary>
/// The device's store for secrets (signing keys, access tokens), kept apart from the preferences
/// in a file only its owner may read or write. Every change is written at once, atomically, and the
/// file it replaces stays as the previous generation, which answers when the current file is
/// refused; a refused or empty file is moved aside and the store rewritten once at load, and a file
/// that cannot be read now halts the launch before anything is written over it (see <see cref="StoredFiles"/>).
/// A file others may read is made owner-only through the handle it was read by, so no link carries the change
/// to another file. A deletion drops the previous
/// generation, so a removed secret stays in no file. Values never appear in logs or in
/// <see cref="ToString"/>: only key names do.
/// </summary>
public sealed class ProtectedKeyStore
{
    public const string FileName = "protected-keys.json";

    private const string FormatName = "mirovan-protected-keys";
    private const int FormatVersion = 1;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly DeviceLog _log;
    private readonly StoredFiles _files;
    private readonly GenerationalSaveState _saving;

    /// <summary>The store over the file <paramref name="filePath"/>, read at once under <paramref name="files"/> (a policy of its own when null).</summary>
    public ProtectedKeyStore(string filePath, DeviceLog log, StoredFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        _files = files ?? new StoredFiles(log);
        _saving = new GenerationalSaveState(filePath, "Protected key store", "the change stays pending", ownerOnly: true, log, _files);
        Load();
    }

    public string FilePath { get; }

    /// <summary>The previous generation of the file.</summary>
    public string PreviousFilePath => FilePath + GenerationalFile.PreviousSuffix;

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

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            return _values.ContainsKey(key);
        }
    }

    public bool TryGetString(string key, out string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool found = _values.TryGetValue(key, out string? stored);
            value = stored ?? "";
            return found;
        }
    }

    /// <summary>The secret under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public string GetString(string key, string defaultValue = "") =>
        TryGetString(key, out string value) ? value : defaultValue;

    /// <summary>Stores the secret and writes the store; false when the write failed (it is retried with the next change).</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            _values[key] = value ?? "";
            _saving.Changed();
            return _saving.Write(Serialise);
        }
    }

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _saving.Deleted();
            }

            return _saving.Write(Serialise);
        }
    }

    public bool DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _saving.Deleted();
            return _saving.Write(Serialise);
        }
    }

    /// <summary>Writes pending changes left by an earlier failed write.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            return _saving.Write(Serialise);
        }
    }

    public override string ToString() => $"ProtectedKeyStore [{string.Join(", ", Keys)}]";

    private byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", FormatName);
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("values");
            foreach (string key in _values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteString(GenerationalFile.Writable(key), GenerationalFile.Writable(_values[key]));
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        GenerationalFile.Outcome outcome = GenerationalFile.Load(
            FilePath, "Protected key store", ownerOnly: true, _log, _files,
            content =>
            {
                Parse(content);
                return null;
            },
            _values.Clear);
        _saving.Loaded(outcome);
        if (outcome.Refused)
        {
            // Written once now, so the refusal is not met again at every start.
            _saving.Changed();
            _saving.Write(Serialise);
        }
    }

    private void Parse(byte[] content)
    {
        using var document = JsonDocument.Parse(content);
        JsonElement root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("format", out JsonElement format)
            || format.ValueKind != JsonValueKind.String
            || format.GetString() != FormatName
            || !root.TryGetProperty("values", out JsonElement values)
            || values.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("not a protected key store");
        }

        foreach (JsonProperty entry in values.EnumerateObject())
        {
            if (entry.Value.ValueKind != JsonValueKind.String)
            {
                throw new FormatException("an entry is not text");
            }

            _values[entry.Name] = entry.Value.GetString()!;
        }
    }
}
