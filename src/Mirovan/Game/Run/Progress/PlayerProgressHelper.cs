using System.Text;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;

namespace Mirovan.Game.Run;

/// <summary>
/// Reads and writes a plain record as one file in the persistent data folder: the Base64 of the
/// UTF-8 JSON of the record. A missing, empty or undecodable file gives a new record, which is
/// written at once; an undecodable file is first moved aside as "qtpp.corrupt". Writes go to a
/// temporary file created anew that then replaces the old one, and a record that cannot be encoded is never
/// written over the file. What stands at the file's name is read under the stored files' policy (see
/// <see cref="StoredFiles"/>): a file larger than <see cref="MAX_FILE_BYTES"/> (4 MiB; the game writes a
/// few hundred bytes plus about 6 for each destroyed piece of the current level) is moved aside unread as
/// "qtpp.toolarge", anything else that is no regular file (a folder, a FIFO, a device, a link out of the folder
/// or in a loop) as "qtpp.refused" or "qtpp.folder", and the progress starts new; a file that cannot be read now
/// halts the launch, and nothing is written over it.
/// </summary>
public static class PlayerProgressHelper
{
    public const string FILE_NAME = "/qtpp";
    public const string TEMPORARY_SUFFIX = StoredFiles.TemporarySuffix;
    public const string CORRUPT_SUFFIX = StoredFiles.CorruptSuffix;
    public const string TOO_LARGE_SUFFIX = StoredFiles.TooLargeSuffix;
    public const string FOLDER_SUFFIX = StoredFiles.FolderSuffix;
    public const string REFUSED_SUFFIX = StoredFiles.RefusedSuffix;

    /// <summary>Largest progress file that is read, in bytes: 4 MiB.</summary>
    public const long MAX_FILE_BYTES = 4L * 1024 * 1024;

    private static string? s_saveFilePath;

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
        if (path == null || DeviceServices.Current is not { } device)
        {
            Log.Error("No device runs: the player progress starts new and is not saved");
            return new T();
        }

        StoredFileRead read = device.StoredFiles.Read(path, MAX_FILE_BYTES);
        switch (read.State)
        {
            case StoredFileState.CannotReadNow:
                Log.Warning("The player progress file " + read.Note);
                return new T();
            case StoredFileState.SetAside:
                Log.Warning("The player progress file is refused: " + read.Note + "; the progress starts new");
                break;
        }

        string? stored = read.Content == null ? null : Encoding.UTF8.GetString(read.Content);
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

        if (!string.IsNullOrWhiteSpace(stored))
        {
            Log.Warning($"The unreadable player progress {path}: {device.StoredFiles.SetAside(path)}; a new record takes its place");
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
        if (path == null || DeviceServices.Current is not { } device)
        {
            Log.Error("No device runs: the player progress is not saved");
            return;
        }

        if (!device.StoredFiles.MayWrite(path))
        {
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

        try
        {
            device.StoredFiles.Write(path, Encoding.ASCII.GetBytes(encoded));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be written ({e.Message}); the player progress stays in memory and is written again at the next pause or quit");
        }
    }

    private static void Reset()
    {
        s_saveFilePath = null;
    }
}
