using System.Buffers;

namespace VLCore.Utils;

/// <summary>
/// The pieces of JSON text shared by the SDK's and the server's codecs: the string form (printable ASCII kept,
/// the usual escapes, every other character as "\u" and four lower-case hexadecimal digits), whole numbers with
/// all their digits, reals with at most 15 significant digits (plain, or in a form that reads back as a real), and
/// the reading of short plain integers.
/// </summary>
internal static class JsonText
{
    private static readonly SearchValues<char> s_plain = MakePlain();

    public static void AppendString(JsonOutput builder, string text)
    {
        builder.Append('"');
        ReadOnlySpan<char> rest = text;
        int escape;
        while ((escape = rest.IndexOfAnyExcept(s_plain)) >= 0)
        {
            builder.Append(rest[..escape]);
            AppendEscape(builder, rest[escape]);
            rest = rest[(escape + 1)..];
        }

        builder.Append(rest);
        builder.Append('"');
    }

    public static void AppendInteger(JsonOutput builder, long value) => builder.AppendNumber(value, default);

    /// <summary>The value's general form with at most 15 significant digits (an integer below 10^15 in magnitude has all its digits).</summary>
    public static void AppendFifteenDigits(JsonOutput builder, double value) => builder.AppendNumber(value, "G15");

    /// <summary>The same for a whole number: its plain digits when it is below 10^15 in magnitude, else through a real.</summary>
    public static void AppendFifteenDigits(JsonOutput builder, long value)
    {
        const long exact = 1_000_000_000_000_000;
        if (value > -exact && value < exact)
        {
            AppendInteger(builder, value);
        }
        else
        {
            AppendFifteenDigits(builder, (double)value);
        }
    }

    /// <summary>
    /// The value with at most 15 significant digits, in a form that reads back as a real: an exponent form gets a
    /// ".0" before its "E", and values that JSON cannot hold (NaN, infinities) are written as null.
    /// </summary>
    public static void AppendReal(JsonOutput builder, double value)
    {
        if (!double.IsFinite(value))
        {
            builder.Append("null");
            return;
        }

        int start = builder.Length;
        builder.AppendNumber(value, "G15");
        Span<char> formatted = builder.Written(start);
        int exponent = formatted.IndexOf('E');
        if (exponent >= 0 && !formatted[..exponent].Contains('.'))
        {
            ".0".CopyTo(builder.Insert(start + exponent, 2));
        }
    }

    /// <summary>Plain digits with an optional leading minus, at most 9 characters (so no overflow); false for anything else.</summary>
    public static bool TryParseShortInteger(ReadOnlySpan<char> text, out int value)
    {
        value = 0;
        int start = text.Length > 1 && text[0] == '-' ? 1 : 0;
        if (start == text.Length || text.Length > 9)
        {
            return false;
        }

        for (int i = start; i < text.Length; i++)
        {
            int digit = text[i] - '0';
            if ((uint)digit > 9)
            {
                value = 0;
                return false;
            }

            value = (value * 10) + digit;
        }

        if (start == 1)
        {
            value = -value;
        }

        return true;
    }

    private static void AppendEscape(JsonOutput builder, char c)
    {
        switch (c)
        {
            case '"':
                builder.Append("\\\"");
                break;
            case '\\':
                builder.Append("\\\\");
                break;
            case '\b':
                builder.Append("\\b");
                break;
            case '\f':
                builder.Append("\\f");
                break;
            case '\n':
                builder.Append("\\n");
                break;
            case '\r':
                builder.Append("\\r");
                break;
            case '\t':
                builder.Append("\\t");
                break;
            default:
                builder.Append("\\u");
                builder.Append(HexDigit(c >> 12)).Append(HexDigit((c >> 8) & 0xF)).Append(HexDigit((c >> 4) & 0xF)).Append(HexDigit(c & 0xF));
                break;
        }
    }

    /// <summary>Printable ASCII but the quote and the backslash: the characters a string keeps as they are.</summary>
    private static SearchValues<char> MakePlain()
    {
        var plain = new List<char>(95);
        for (char c = ' '; c <= '~'; c++)
        {
            if (c is not '"' and not '\\')
            {
                plain.Add(c);
            }
        }

        return SearchValues.Create([.. plain]);
    }

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'a' + (value - 10));
}
