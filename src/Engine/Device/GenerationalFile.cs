using System.Text;
using System.Text.Json;

namespace Mirovan.Engine.Device;

/// <summary>
/// A file kept in two generations: the current one and, beside it as "name.previous", the one it
/// replaced. Loading takes the newest generation that reads; a current file that is refused is kept
/// as a ".corrupt" copy and the previous generation answers, so a damaged file loses no more than
/// its last completed write.
/// A generation larger than <see cref="MaxFileBytes"/> (16 MiB; the preferences and the key store
/// that the game writes stay below 100 KB) is not read: it is moved aside unread as "name.toolarge"
/// and logged, so a boot costs memory and time in proportion to the cap, and the next write, which
/// takes its place, loses nothing of it. A generation that is there but cannot be read (no permission, a
/// loop of links) is damage, not absence: it is moved aside unread as "name.unreadable" and the previous
/// generation answers. Anything else that is no regular file (a FIFO, a device, a link
/// out of the folder; see <see cref="DataFileReader"/>) is moved aside unread as "name.refused" and logged
/// the same way, and is never opened. A folder found where the file, its previous generation or
/// its temporary file belongs is moved aside as "name.folder" with its contents, logged once (the
/// next boot no longer finds it), and the file is written in its place.
/// </summary>
internal static class GenerationalFile
{
    public const string PreviousSuffix = ".previous";
    public const string TooLargeSuffix = ".toolarge";
    public const string FolderSuffix = ".folder";
    public const string RefusedSuffix = ".refused";
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>Largest generation that is read, in bytes: 16 MiB.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Reads the newest readable generation through <paramref name="parse"/>, which fills its owner's
    /// table and answers null, or answers why it refuses the bytes; <paramref name="reset"/> empties the
    /// table before another generation is tried.
    /// </summary>
    public static Outcome Load(string path, string what, bool ownerOnly, DeviceLog log, Func<byte[], string?> parse, Action reset)
    {
        MoveFolderAside(path, what, log);
        MoveFolderAside(path + PreviousSuffix, what, log);
        MoveFolderAside(path + AtomicFile.TemporarySuffix, what, log);
        byte[]? current = ReadCapped(path, what, log, out bool refused);
        if (current is not null)
        {
            string? refusal = TryParse(current, parse);
            if (refusal is null)
            {
                return new Outcome(CurrentReadable: true, Refused: false);
            }

            reset();
            log.Error($"{what}: {path} is corrupt ({refusal}); {KeepCopy(path, current, ownerOnly)}");
        }

        string previousPath = path + PreviousSuffix;
        byte[]? previous = ReadCapped(previousPath, what, log, out _);

        if (previous is not null)
        {
            string? refusal = TryParse(previous, parse);
            if (refusal is null)
            {
                log.Warning($"{what}: the values come from the previous generation {previousPath}; the changes of the last write are lost");
                return new Outcome(CurrentReadable: false, Refused: current is not null || refused, FromPrevious: true);
            }

            reset();
            log.Error($"{what}: the previous generation {previousPath} is corrupt too ({refusal}); starting empty");
        }
        else if (current is not null || refused)
        {
            log.Error($"{what}: there is no earlier generation to fall back to; starting empty");
        }

        return new Outcome(CurrentReadable: false, Refused: current is not null || refused);
    }

    /// <summary>True for what a parser of untrusted JSON bytes may throw: bad JSON, bad UTF-8 or UTF-16 text, a wrong shape.</summary>
    public static bool IsRefusal(Exception e) =>
        e is JsonException or FormatException or InvalidOperationException or ArgumentException or DecoderFallbackException;

    /// <summary>Text that a JSON writer takes: lone surrogates become U+FFFD.</summary>
    public static string Writable(string text)
    {
        foreach (char c in text)
        {
            if (char.IsSurrogate(c))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
            }
        }

        return text;
    }

    /// <summary>
    /// The file's bytes, or null when there is none or when it is refused: above <see cref="MaxFileBytes"/>, no
    /// regular file, or there but unreadable (no permission, a loop of links), which is damage, not absence. Such
    /// a file is moved aside unread (<paramref name="refused"/>), so that no write replaces it, and logged.
    /// </summary>
    private static byte[]? ReadCapped(string path, string what, DeviceLog log, out bool refused)
    {
        refused = true;
        try
        {
            byte[]? content = DataFileReader.ReadOrNull(path, MaxFileBytes);
            refused = false;
            return content;
        }
        catch (DataFileRefusedException e) when (e.Refusal == DataFileRefusal.TooLarge)
        {
            log.Error($"{what}: {path} is larger than the {MaxFileBytes / (1024 * 1024)} MiB this store reads; {MoveAsideUnread(path, TooLargeSuffix)}");
        }
        catch (DataFileRefusedException e)
        {
            log.Error($"{what}: {e.Message}; {MoveAsideUnread(path, RefusedSuffix)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Where it cannot be moved, the writes that would replace it fail the same way (a folder that cannot
            // be written, a file that may not be renamed).
            log.Error($"{what}: {path} cannot be read ({e.Message}); {MoveAsideUnread(path, UnreadableSuffix)}");
        }

        return null;
    }

    /// <summary>Moves the file, unread, to the first free "path.suffix"; answers what the log line says of it.</summary>
    private static string MoveAsideUnread(string path, string suffix)
    {
        try
        {
            return "it is kept unread as " + AtomicFile.MoveToFreeName(path, suffix, File.Move);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "moving it aside failed, it is left as it is: " + e.Message;
        }
    }

    private static void MoveFolderAside(string path, string what, DeviceLog log)
    {
        if (!Directory.Exists(path))
        {
            return;
        }

        try
        {
            string aside = AtomicFile.MoveToFreeName(path, FolderSuffix, Directory.Move);
            log.Warning($"{what}: a folder stood where the file {path} belongs; it is kept with its contents as {aside} and the file is written in its place");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what}: a folder stands where the file {path} belongs and cannot be moved aside: {e.Message}");
        }
    }

    private static string? TryParse(byte[] content, Func<byte[], string?> parse)
    {
        if (content.Length == 0)
        {
            return "the file is empty";
        }

        try
        {
            return parse(content);
        }
        catch (Exception e) when (IsRefusal(e))
        {
            return e.Message;
        }
    }

    /// <summary>Keeps <paramref name="content"/> as a ".corrupt" copy of <paramref name="path"/> and answers what the log line says of it.</summary>
    public static string KeepCopy(string path, byte[] content, bool ownerOnly)
    {
        try
        {
            return "a copy is kept as " + AtomicFile.KeepCorruptCopy(path, content, ownerOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "keeping a copy failed: " + e.Message;
        }
    }

    /// <summary>
    /// What a load found. <paramref name="CurrentReadable"/>: the current file read, so the next write
    /// may keep it as the previous generation. <paramref name="Refused"/>: a current file was there but
    /// was empty, refused or unreadable.
    /// </summary>
    public readonly record struct Outcome(bool CurrentReadable, bool Refused, bool FromPrevious = false);
}
