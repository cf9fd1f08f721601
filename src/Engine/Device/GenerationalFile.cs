using System.Text;
using System.Text.Json;

namespace Mirovan.Engine.Device;

/// <summary>
/// A file kept in two generations: the current one and, beside it as "name.previous", the one it
/// replaced. Loading takes the newest generation that reads; a current file that is refused is kept
/// as a ".corrupt" copy and the previous generation answers, so a damaged file loses no more than
/// its last completed write.
/// </summary>
internal static class GenerationalFile
{
    public const string PreviousSuffix = ".previous";

    /// <summary>
    /// Reads the newest readable generation through <paramref name="parse"/>, which fills its owner's
    /// table and answers null, or answers why it refuses the bytes; <paramref name="reset"/> empties the
    /// table before another generation is tried.
    /// </summary>
    public static Outcome Load(string path, string what, bool ownerOnly, DeviceLog log, Func<byte[], string?> parse, Action reset)
    {
        byte[]? current;
        try
        {
            current = AtomicFile.ReadOrNull(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what}: {path} cannot be read, starting empty: {e.Message}");
            return new Outcome(CurrentReadable: false, Refused: false);
        }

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
        byte[]? previous;
        try
        {
            previous = AtomicFile.ReadOrNull(previousPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{what}: the previous generation {previousPath} cannot be read: {e.Message}");
            previous = null;
        }

        if (previous is not null)
        {
            string? refusal = TryParse(previous, parse);
            if (refusal is null)
            {
                log.Warning($"{what}: the values come from the previous generation {previousPath}; the changes of the last write are lost");
                return new Outcome(CurrentReadable: false, Refused: current is not null, FromPrevious: true);
            }

            reset();
            log.Error($"{what}: the previous generation {previousPath} is corrupt too ({refusal}); starting empty");
        }
        else if (current is not null)
        {
            log.Error($"{what}: there is no earlier generation to fall back to; starting empty");
        }

        return new Outcome(CurrentReadable: false, Refused: current is not null);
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

    private static string KeepCopy(string path, byte[] content, bool ownerOnly)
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
    /// was empty or refused.
    /// </summary>
    public readonly record struct Outcome(bool CurrentReadable, bool Refused, bool FromPrevious = false);
}
