using System.Buffers;
using System.Globalization;
using System.Text;

namespace Mirovan.Host;

/// <summary>
/// Reads a command line word by word in the forms users expect: "--name value", "--name=value", "-h" for
/// "--help", and a bare "--" (which usually ends the options; these programs take no other words, so it is
/// passed over and the words after it are read as before, as when a script or "dotnet run" hands one on). The program, the test backend and the bake tool read their options through it, so all three
/// take the same forms and refuse with the same texts.
/// </summary>
internal sealed class CommandLineReader(IReadOnlyList<string> args)
{
    private int m_next;
    private string? m_inline;

    /// <summary>The option read last, as "--runs"; "--help" for "-h".</summary>
    public string Option { get; private set; } = string.Empty;

    /// <summary>
    /// Moves to the next option; false at the end of the words, and false with <paramref name="error"/> set
    /// for a word that is not an option or a value given to the option before it that takes none.
    /// </summary>
    public bool Next(out string? error)
    {
        error = null;
        if (m_inline is not null)
        {
            error = $"{Shown(Option)} takes no value, not \"{Shown(m_inline)}\"";
            return false;
        }

        while (m_next < args.Count)
        {
            string word = args[m_next++];
            if (word == "--")
            {
                continue;
            }

            if (!word.StartsWith('-') || word == "-")
            {
                error = $"unexpected argument \"{Shown(word)}\"; see --help";
                return false;
            }

            int equals = word.IndexOf('=', StringComparison.Ordinal);
            Option = equals > 0 ? word[..equals] : word;
            m_inline = equals > 0 ? word[(equals + 1)..] : null;
            if (Option is "-h" or "-?")
            {
                Option = "--help";
            }

            return true;
        }

        return false;
    }

    /// <summary>
    /// The current option's value: the text after its "=", else the next word unless that word is an option
    /// ("--..."); null when there is none. A value that looks like a number with a minus
    /// sign ("-7") is a value.
    /// </summary>
    public string? Value()
    {
        if (m_inline is { } inline)
        {
            m_inline = null;
            return inline;
        }

        if (m_next >= args.Count || args[m_next].StartsWith("--", StringComparison.Ordinal))
        {
            return null;
        }

        return args[m_next++];
    }

    /// <summary>The refusal of an option nobody knows.</summary>
    public string UnknownOption() => $"unknown option \"{Shown(Option)}\"; see --help";

    /// <summary>
    /// A word of the command line as a refusal quotes it: a URL without its password or query values (see
    /// <see cref="ServerAddress"/>), and with its control characters escaped (see <see cref="Escaped"/>).
    /// </summary>
    public static string Shown(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        return Escaped(ServerAddress.LooksLikeUrl(word) ? ServerAddress.Shown(word) : word);
    }

    /// <summary>
    /// The text with every character that could move the terminal's cursor, start an escape sequence, hide
    /// itself or turn the text around written out instead: "\n", "\r" and "\t", the others as "\u" and four hex
    /// digits ("\u001b" for ESC; a character beyond the first plane as its two halves, "\udb40\udc01"). Those are
    /// the characters of the Unicode categories Control (the C0 and C1 controls and DEL) and Format (the
    /// direction marks, the bidirectional embeddings, overrides and isolates, the zero-width characters, the
    /// byte order mark, the soft hyphen, the tags...), the line and paragraph separators, and a half of a
    /// surrogate pair standing alone.
    /// </summary>
    public static string Escaped(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var escaped = new StringBuilder(text.Length);
        int used;
        for (int i = 0; i < text.Length; i += used)
        {
            // Half a pair standing alone does not decode and takes one character.
            bool decoded = Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out used) == OperationStatus.Done;
            if (decoded && !NeedsEscape(rune))
            {
                escaped.Append(text, i, used);
                continue;
            }

            for (int j = i; j < i + used; j++)
            {
                escaped.Append(text[j] switch
                {
                    '\n' => "\\n",
                    '\r' => "\\r",
                    '\t' => "\\t",
                    char c => string.Create(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}"),
                });
            }
        }

        return escaped.ToString();
    }

    private static bool NeedsEscape(Rune rune) => Rune.GetUnicodeCategory(rune)
        is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
