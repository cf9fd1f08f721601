using System.Text.Json;

namespace Mirovan.Engine.Device;

/// <summary>
/// The device's store for secrets (signing keys, access tokens), kept apart from the preferences
/// in a file only its owner may read or write. Every change is written at once, atomically.
/// Values never appear in logs or in <see cref="ToString"/>: only key names do.
/// </summary>
public sealed class ProtectedKeyStore
{
    public const string FileName = "protected-keys.json";

    private const string FormatName = "mirovan-protected-keys";
    private const int FormatVersion = 1;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly DeviceLog _log;
    private bool _dirty;

    public ProtectedKeyStore(string filePath, DeviceLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        FilePath = filePath;
        _log = log;
        Load();
    }

    public string FilePath { get; }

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
            _dirty = true;
            return Write();
        }
    }

    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key))
            {
                _dirty = true;
            }

            return Write();
        }
    }

    public bool DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            _dirty = true;
            return Write();
        }
    }

    /// <summary>Writes pending changes left by an earlier failed write.</summary>
    public bool Flush()
    {
        lock (_gate)
        {
            return Write();
        }
    }

    public override string ToString() => $"ProtectedKeyStore [{string.Join(", ", Keys)}]";

    private bool Write()
    {
        if (!_dirty)
        {
            return true;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, Serialise(), ownerOnly: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Protected key store: writing {FilePath} failed, the change stays pending: {e.Message}");
            return false;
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
            writer.WriteStartObject("values");
            foreach (string key in _values.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteString(key, _values[key]);
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private void Load()
    {
        byte[]? content;
        try
        {
            content = AtomicFile.ReadOrNull(FilePath);
            if (content is not null && !AtomicFile.IsOwnerOnly(FilePath))
            {
                AtomicFile.RestrictToOwner(FilePath);
                _log.Warning($"Protected key store: {FilePath} was readable by others; it is now owner-only");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Protected key store: {FilePath} cannot be read, starting empty: {e.Message}");
            return;
        }

        if (content is null)
        {
            return;
        }

        try
        {
            Parse(content);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            _values.Clear();
            string kept;
            try
            {
                kept = "a copy is kept as " + AtomicFile.KeepCorruptCopy(FilePath, content, ownerOnly: true);
            }
            catch (Exception copyFailure) when (copyFailure is IOException or UnauthorizedAccessException)
            {
                kept = "keeping a copy failed: " + copyFailure.Message;
            }

            _log.Error($"Protected key store: {FilePath} is corrupt and reads as empty; {kept}");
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
