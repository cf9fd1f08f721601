using System.Text;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;

namespace Mirovan.Game.Run;

/// <summary>
/// Reads and writes a plain record as one file in the persistent data folder: the Base64 of the
/// UTF-8 JSON of the record. A missing, empty or unreadable file gives a new record, which is
/// written at once; an unreadable file is first kept beside it as "qtpp.corrupt". Writes go to a
/// temporary file that then replaces the old one, and a record that cannot be encoded is never
/// written over the file. A file larger than <see cref="MAX_FILE_BYTES"/> (4 MiB; the game writes a
/// few hundred bytes plus about 6 for each destroyed piece of the current level) is not read: it is
/// moved aside unread as "qtpp.toolarge" and logged, and the progress starts new; so is anything else that
/// is no regular file (a FIFO, a device, a link out of the folder; see <see cref="DataFileReader"/>), as
/// "qtpp.refused", never opened. A folder standing where the file belongs is moved aside as "qtpp.folder"
/// with its contents, so the file can be written.
/// </summary>
public static class PlayerProgressHelper
{
    public const string FILE_NAME = "/qtpp";
    public const string TEMPORARY_SUFFIX = ".tmp";
    public const string CORRUPT_SUFFIX = ".corrupt";
    public const string TOO_LARGE_SUFFIX = ".toolarge";
    public const string FOLDER_SUFFIX = ".folder";
    public const string REFUSED_SUFFIX = ".refused";

    /// <summary>Largest progress file that is read, in bytes: 4 MiB.</summary>
    public const long MAX_FILE_BYTES = 4L * 1024 * 1024;

    private static string? s_saveFilePath;

    /// <summary>Set when a stored file could be neither read nor moved aside: this launch then writes nothing over it.</summary>
    private static bool s_keepStored;

    static PlayerProgressHelper() => StaticState.Register(Reset);

    /// <summary>The persistent data folder followed by "/qtpp", fixed on first use; null while no device runs.</summary>
    public static string? SaveFilePath
    {
        get
        {
            if (s_saveFilePath == null && DeviceServices.Current is { } device)
            {
                s_saveFilePath = device.PersistentDataPath + FILE_NAME;
            }

            return s_saveFilePath;
        }
    }

    public static T ReadPlayerProgress<T>()
        where T : class, new()
    {
        string? path = SaveFilePath;
        if (path == null)
        {
            Log.Error("No device runs: the player progress starts new and is not saved");
            return new T();
        }

        if (Directory.Exists(path) && !MoveAside(path, FOLDER_SUFFIX, Directory.Move, "A folder stands where the player progress file belongs"))
        {
            return new T();
        }

        byte[]? storedBytes = null;
        try
        {
            storedBytes = DataFileReader.ReadOrNull(path, MAX_FILE_BYTES);
        }
        catch (DataFileRefusedException e)
        {
            bool tooLarge = e.Refusal == DataFileRefusal.TooLarge;
            string reason = tooLarge
                ? $"The player progress file is larger than the {MAX_FILE_BYTES / (1024 * 1024)} MiB it may take"
                : $"The player progress file is refused ({e.Message})";
            if (!MoveAside(path, tooLarge ? TOO_LARGE_SUFFIX : REFUSED_SUFFIX, File.Move, reason))
            {
                return new T();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The player progress file {path} cannot be read ({e.Message}); the progress starts new and the file is left as it is");
            s_keepStored = true;
            return new T();
        }

        string? stored = storedBytes == null ? null : Encoding.UTF8.GetString(storedBytes);
        string json = Encryptor.DecryptBase64(stored);
        if (json.Length > 0)
        {
            try
            {
                return PlainJson.FromJson<T>(json);
            }
            catch (PlainJsonException e)
            {
                Log.Warning($"The player progress file {path} holds no progress record ({e.Message})");
            }
        }
        else if (!string.IsNullOrWhiteSpace(stored))
        {
            Log.Warning($"The player progress file {path} is not Base64 text");
        }

        if (!string.IsNullOrWhiteSpace(stored) && !KeepUnreadableCopy(path, storedBytes!))
        {
            return new T();
        }

        var record = new T();
        SavePlayerProgress(record);
        return record;
    }

    /// <summary>Writes the record's file; nothing happens for no record.</summary>
    public static void SavePlayerProgress<T>(T? record)
        where T : class
    {
        if (record == null)
        {
            return;
        }

        string? path = SaveFilePath;
        if (path == null)
        {
            Log.Error("No device runs: the player progress is not saved");
            return;
        }

        if (s_keepStored)
        {
            Log.Warning($"The player progress is not saved: {path} could not be read nor moved aside and is kept as it is");
            return;
        }

        string json;
        try
        {
            json = PlainJson.ToJson(record);
        }
        catch (Exception e) when (e is PlainJsonException or ArgumentException)
        {
            Log.Warning($"The player progress cannot be written as JSON ({e.Message})");
            json = string.Empty;
        }

        string encoded = Encryptor.EncryptBase64(json);
        if (encoded.Length == 0)
        {
            Log.Warning($"The player progress could not be encoded; {path} keeps its last content");
            return;
        }

        if (!WriteReplacing(path, Encoding.ASCII.GetBytes(encoded)))
        {
            Log.Warning("The player progress stays in memory and is written again at the next pause or quit");
        }
    }

    /// <summary>
    /// Moves what stands at <paramref name="path"/> to the first free name made with <paramref name="suffix"/>
    /// (".2", ... after it when taken) so that a new file can be written without losing it; false, with the
    /// reason logged, when it cannot be moved (then nothing is written over it).
    /// </summary>
    private static bool MoveAside(string path, string suffix, Action<string, string> move, string reason)
    {
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                string aside = path + suffix + (attempt == 1 ? string.Empty : "." + attempt);
                if (!Path.Exists(aside))
                {
                    move(path, aside);
                    Log.Warning($"{reason}: {path} is kept unread as {aside} and the progress starts new");
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{reason}, and {path} cannot be moved aside ({e.Message}); the progress starts new and is not saved over it");
            s_keepStored = true;
            return false;
        }
    }

    private static bool WriteReplacing(string path, byte[] content)
    {
        string temporary = path + TEMPORARY_SUFFIX;
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be written ({e.Message})");
            TryDelete(temporary);
            return false;
        }
    }

    /// <summary>Copies an unreadable file's content to "qtpp.corrupt" (".corrupt.2", ... when a different copy is there); false when no copy could be made.</summary>
    private static bool KeepUnreadableCopy(string path, byte[] content)
    {
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                string copy = path + CORRUPT_SUFFIX + (attempt == 1 ? string.Empty : "." + attempt);
                if (!Path.Exists(copy) && new FileInfo(copy).LinkTarget == null)
                {
                    if (!WriteReplacing(copy, content))
                    {
                        return false;
                    }

                    Log.Warning($"The unreadable player progress is kept as {copy}; a new record replaces it");
                    return true;
                }

                if (HoldsTheSame(copy, content))
                {
                    return true;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unreadable player progress {path} could not be copied aside ({e.Message}); it is left as it is");
            return false;
        }
    }

    /// <summary>Whether <paramref name="copy"/> is a regular file holding <paramref name="content"/>; a longer one is not read further.</summary>
    private static bool HoldsTheSame(string copy, byte[] content)
    {
        try
        {
            return DataFileReader.ReadOrNull(copy, content.Length) is { } existing && existing.AsSpan().SequenceEqual(content);
        }
        catch (DataFileRefusedException)
        {
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The temporary file {path} could not be removed ({e.Message})");
        }
    }

    private static void Reset()
    {
        s_saveFilePath = null;
        s_keepStored = false;
    }
}
