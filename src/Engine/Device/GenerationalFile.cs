using System.Text;
using System.Text.Json;
using Microsoft.Win32.SafeHandles;

namespace Mirovan.Engine.Device;

/// <summary>
/// A file kept in two generations: the current one and, beside it as "name.previous", the one it
/// replaced. Loading takes the newest generation that reads, under the stored files' policy (see
/// <see cref="StoredFiles"/>): a generation that is certainly not this store's (it does not parse, is larger
/// than <see cref="MaxFileBytes"/>, is no regular file, or a link out of the folder or in a loop) is moved aside
/// and logged, and the previous generation answers, so a damaged file loses no more than its last completed write.
/// A generation that cannot be read now stops the load: nothing is moved, the store starts empty, and the launch
/// halts before anything is written over it.
/// </summary>
internal static class GenerationalFile
{
    public const string PreviousSuffix = ".previous";

    /// <summary>Largest generation that is read, in bytes: 16 MiB (the preferences and the key store the game writes stay below 100 KB).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Reads the newest readable generation through <paramref name="parse"/>, which fills its owner's
    /// table and answers null, or answers why it refuses the bytes; <paramref name="reset"/> empties the
    /// table before another generation is tried. An owner-only store has the mode of each file it opens mended
    /// through that file's handle, so a link never carries the change elsewhere.
    /// </summary>
    public static Outcome Load(string path, string what, bool ownerOnly, DeviceLog log, StoredFiles files, Func<byte[], string?> parse, Action reset)
    {
        StoredFileRead current = Read(files, path, what, ownerOnly, log);
        if (current.State == StoredFileState.CannotReadNow)
        {
            return new Outcome(CurrentReadable: false, Refused: false, Halted: true);
        }

        bool refused = current.State == StoredFileState.SetAside;
        if (current.Content is { } content)
        {
            string? refusal = TryParse(content, parse);
            if (refusal is null)
            {
                return new Outcome(CurrentReadable: true, Refused: false);
            }

            reset();
            refused = true;
            log.Error($"{what}: {path} is corrupt ({refusal}); {files.SetAside(path)}");
        }

        string previousPath = path + PreviousSuffix;
        StoredFileRead previous = Read(files, previousPath, what, ownerOnly, log);
        if (previous.State == StoredFileState.CannotReadNow)
        {
            return new Outcome(CurrentReadable: false, Refused: refused, Halted: true);
        }

        if (previous.Content is { } older)
        {
            string? refusal = TryParse(older, parse);
            if (refusal is null)
            {
                log.Warning($"{what}: the values come from the previous generation {previousPath}; the changes of the last write are lost");
                return new Outcome(CurrentReadable: false, Refused: refused, FromPrevious: true);
            }

            reset();
            log.Error($"{what}: the previous generation {previousPath} is corrupt too ({refusal}); {files.SetAside(previousPath)}; starting empty");
        }
        else if (refused)
        {
            log.Error($"{what}: there is no earlier generation to fall back to; starting empty");
        }

        return new Outcome(CurrentReadable: false, Refused: refused);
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

    /// <summary>One generation under the policy, what was moved aside or cannot be read now logged.</summary>
    private static StoredFileRead Read(StoredFiles files, string path, string what, bool ownerOnly, DeviceLog log)
    {
        StoredFileRead read = files.Read(path, MaxFileBytes, ownerOnly ? handle => MendMode(handle, path, what, log) : null);
        switch (read.State)
        {
            case StoredFileState.SetAside:
                log.Error($"{what}: {read.Note}");
                break;
            case StoredFileState.CannotReadNow:
                log.Warning($"{what}: {read.Note}");
                break;
        }

        return read;
    }

    /// <summary>Makes the opened file owner-only where others may read or write it; a failure is logged and the read goes on.</summary>
    private static void MendMode(SafeFileHandle handle, string path, string what, DeviceLog log)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            if ((File.GetUnixFileMode(handle) & ~OwnerOnly) != 0)
            {
                File.SetUnixFileMode(handle, OwnerOnly);
                log.Warning($"{what}: {path} was readable by others; it is now owner-only");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what}: {path} cannot be made owner-only: {e.Message}");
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

    /// <summary>
    /// What a load found. <paramref name="CurrentReadable"/>: the current file read, so the next write
    /// may keep it as the previous generation. <paramref name="Refused"/>: a current file was there but
    /// was empty, corrupt or refused, and was moved aside. <paramref name="Halted"/>: a generation could not be
    /// read now; the store is empty and the launch halts.
    /// </summary>
    public readonly record struct Outcome(bool CurrentReadable, bool Refused, bool FromPrevious = false, bool Halted = false);
}
