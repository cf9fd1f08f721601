using System.Globalization;

namespace VLCore.Utils;

/// <summary>
/// The pieces of JSON text shared by the SDK's and the server's codecs: the string form (printable ASCII kept,
/// the usual escapes, every other character as "\u" and four lower-case hexadecimal digits), whole numbers with
/// all their digits, reals with at most 15 significant digits, and the reading of short plain integers.
/// </summary>
internal static class JsonText
{
    public static void AppendString(JsonOutput builder, string text)
    {
        builder.Append('"');
        int runStart = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 32 && c <= 126 && c != '"' && c != '\\')
            {
                continue;
            }

            builder.Append(text, runStart, i - runStart);
            runStart = i + 1;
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

        builder.Append(text, runStart, text.Length - runStart);
        builder.Append('"');
    }

    public static void AppendInteger(JsonOutput builder, long value)
    {
        Span<char> digits = stackalloc char[24];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        builder.Append(digits[..written]);
    }

    /// <summary>The value's general form with at most 15 significant digits (an integer below 10^15 in magnitude has all its digits).</summary>
    public static void AppendFifteenDigits(JsonOutput builder, double value)
    {
        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out int written, "G15", CultureInfo.InvariantCulture);
        builder.Append(text[..written]);
    }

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

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'a' + (value - 10));
}
