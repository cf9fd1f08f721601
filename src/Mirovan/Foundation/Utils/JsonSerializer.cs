using System.Collections;
using System.Globalization;
using System.Text;

namespace VLCore.Utils;

/// <summary>
/// The SDK's JSON reader and writer over key-value tables (<see cref="Hashtable"/>), lists
/// (<see cref="ArrayList"/>), text, numbers, flags and null.
/// </summary>
/// <remarks>
/// Numbers are typed by their text: one containing "." reads as a 32-bit real; one without "."
/// reads as a 32-bit integer up to 9 characters, as a 32-bit integer when it fits (else 64-bit)
/// at 10 or 11 characters, and as a 64-bit integer from 12 characters on; the sign counts.
/// Commas between items are optional and may repeat. Whatever follows the first value is ignored.
/// Nesting deeper than <see cref="MaxDepth"/> fails the decode or the encode.
/// </remarks>
public static class JsonSerializer
{
    /// <summary>The deepest nesting of tables and lists that is read or written.</summary>
    public const int MaxDepth = 512;

    private const int BuilderCapacity = 2000;

    private static readonly object s_true = true;
    private static readonly object s_false = false;
    private static readonly object s_zero = 0;

    /// <summary>Decodes the text; a failed decode gives null (or 0 for a broken top-level number).</summary>
    public static object? JsonDecode(string? json)
    {
        bool success = true;
        return JsonDecode(json, ref success);
    }

    /// <summary>Decodes the text and reports success; null text gives null with success true.</summary>
    public static object? JsonDecode(string? json, ref bool success)
    {
        success = true;
        if (json == null)
        {
            return null;
        }

        var parser = new Parser(json);
        return parser.ParseValue(ref success);
    }

    /// <summary>Decodes the bytes read as ASCII (bytes above 127 read as '?').</summary>
    public static object? JsonDecode(byte[] json) => JsonDecode(Encoding.ASCII.GetString(json));

    /// <summary>
    /// Writes the value as JSON text, or null when it (or anything inside it) cannot be written.
    /// The readable form puts each table member on its own line with sorted keys.
    /// </summary>
    public static string? JsonEncode(object? json, bool isPretty)
    {
        var builder = new StringBuilder(BuilderCapacity);
        return SerializeValue(json, builder, isPretty, 0, 0) ? builder.ToString() : null;
    }

    private static bool SerializeValue(object? value, StringBuilder builder, bool pretty, int level, int depth)
    {
        // The common exact types first; interface checks are the slow ones.
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case string text:
                SerializeString(text, builder);
                return true;
            case int i:
                AppendInteger(i, builder);
                return true;
            case float f:
                AppendReal(f, builder);
                return true;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
            case long l:
                AppendInteger(l, builder);
                return true;
            case double d:
                AppendReal(d, builder);
                return true;
            case Hashtable hashtable:
                return SerializeObject(hashtable, builder, pretty, level, depth + 1);
            case ArrayList arrayList:
                return SerializeArray(arrayList, builder, depth + 1);
            case IDictionary table:
                return SerializeObject(table, builder, pretty, level, depth + 1);
            case Array array when array.GetType().GetElementType()!.IsValueType:
                return false;
            case IList list:
                return SerializeArray(list, builder, depth + 1);
            case short s:
                AppendInteger(s, builder);
                return true;
            case sbyte sb:
                AppendInteger(sb, builder);
                return true;
            case byte b:
                AppendInteger(b, builder);
                return true;
            case ushort us:
                AppendInteger(us, builder);
                return true;
            case uint ui:
                AppendInteger(ui, builder);
                return true;
            case ulong ul:
                if (ul <= long.MaxValue)
                {
                    AppendInteger((long)ul, builder);
                }
                else
                {
                    AppendReal(ul, builder);
                }

                return true;
            case decimal m:
                AppendReal((double)m, builder);
                return true;
            default:
                return false;
        }
    }

    private static bool SerializeObject(IDictionary table, StringBuilder builder, bool pretty, int level, int depth)
    {
        if (depth > MaxDepth)
        {
            return false;
        }

        if (pretty)
        {
            return SerializeReadableObject(table, builder, level, depth);
        }

        builder.Append('{');
        bool first = true;
        foreach (DictionaryEntry entry in table)
        {
            if (entry.Key is not string key)
            {
                return false;
            }

            if (!first)
            {
                builder.Append(", ");
            }

            SerializeString(key, builder);
            builder.Append(':');
            if (!SerializeValue(entry.Value, builder, false, level, depth))
            {
                return false;
            }

            first = false;
        }

        builder.Append('}');
        return true;
    }

    private static bool SerializeReadableObject(IDictionary table, StringBuilder builder, int level, int depth)
    {
        var keys = new List<string>(table.Count);
        foreach (object key in table.Keys)
        {
            if (key is not string text)
            {
                return false;
            }

            keys.Add(text);
        }

        keys.Sort(StringComparer.Ordinal);
        builder.Append("{\n");
        for (int i = 0; i < keys.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(",\n");
            }

            builder.Append(' ', (level * 3) + 3);
            SerializeString(keys[i], builder);
            builder.Append(": ");
            if (!SerializeValue(table[keys[i]], builder, true, level + 1, depth))
            {
                return false;
            }
        }

        if (keys.Count > 0)
        {
            builder.Append('\n');
        }

        builder.Append(' ', level * 3);
        builder.Append('}');
        return true;
    }

    private static bool SerializeArray(IList list, StringBuilder builder, int depth)
    {
        if (depth > MaxDepth)
        {
            return false;
        }

        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            if (!SerializeValue(list[i], builder, false, 0, depth))
            {
                return false;
            }
        }

        builder.Append(']');
        return true;
    }

    private static void SerializeString(string text, StringBuilder builder)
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

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'a' + (value - 10));

    // Integers are written with all their digits. For magnitudes below 10^15 this is exactly the
    // 15-significant-digit real form; larger ones would otherwise come back as reals with their
    // last digits lost.
    private static void AppendInteger(long value, StringBuilder builder)
    {
        Span<char> digits = stackalloc char[24];
        value.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture);
        builder.Append(digits[..written]);
    }

    // Reals go through a 64-bit real with at most 15 significant digits. An exponent form gets a
    // ".0" before its "E" so that it reads back as a real, and values that JSON cannot hold
    // (NaN, infinities) are written as null.
    private static void AppendReal(double value, StringBuilder builder)
    {
        if (!double.IsFinite(value))
        {
            builder.Append("null");
            return;
        }

        Span<char> text = stackalloc char[32];
        value.TryFormat(text, out int written, "G15", CultureInfo.InvariantCulture);
        ReadOnlySpan<char> formatted = text[..written];
        int exponent = formatted.IndexOf('E');
        if (exponent >= 0 && !formatted[..exponent].Contains('.'))
        {
            builder.Append(formatted[..exponent]).Append(".0").Append(formatted[exponent..]);
            return;
        }

        builder.Append(formatted);
    }

    private enum Token
    {
        None,
        CurlyOpen,
        CurlyClose,
        SquaredOpen,
        SquaredClose,
        Colon,
        Comma,
        String,
        Number,
        True,
        False,
        Null,
    }

    private ref struct Parser
    {
        private readonly ReadOnlySpan<char> m_json;
        private int m_index;
        private int m_depth;
        private StringBuilder? m_builder;

        public Parser(string json)
        {
            m_json = json.AsSpan();
            m_index = 0;
            m_depth = 0;
            m_builder = null;
        }

        public object? ParseValue(ref bool success)
        {
            switch (LookAhead())
            {
                case Token.String:
                    return ParseString(ref success);
                case Token.Number:
                    return ParseNumber(ref success);
                case Token.CurlyOpen:
                    return ParseObject(ref success);
                case Token.SquaredOpen:
                    return ParseArray(ref success);
                case Token.True:
                    m_index += 4;
                    return s_true;
                case Token.False:
                    m_index += 5;
                    return s_false;
                case Token.Null:
                    m_index += 4;
                    return null;
                default:
                    success = false;
                    return null;
            }
        }

        private Hashtable? ParseObject(ref bool success)
        {
            if (++m_depth > MaxDepth)
            {
                success = false;
                return null;
            }

            var table = new Hashtable();
            m_index++;
            while (true)
            {
                switch (LookAhead())
                {
                    case Token.None:
                        success = false;
                        return null;
                    case Token.Comma:
                        m_index++;
                        continue;
                    case Token.CurlyClose:
                        m_index++;
                        m_depth--;
                        return table;
                    case Token.String:
                        break;
                    default:
                        success = false;
                        return null;
                }

                string? name = ParseString(ref success);
                if (!success)
                {
                    return null;
                }

                if (LookAhead() != Token.Colon)
                {
                    success = false;
                    return null;
                }

                m_index++;
                object? value = ParseValue(ref success);
                if (!success)
                {
                    return null;
                }

                table[name!] = value;
            }
        }

        private ArrayList? ParseArray(ref bool success)
        {
            if (++m_depth > MaxDepth)
            {
                success = false;
                return null;
            }

            var list = new ArrayList();
            m_index++;
            while (true)
            {
                switch (LookAhead())
                {
                    case Token.None:
                        success = false;
                        return null;
                    case Token.Comma:
                        m_index++;
                        continue;
                    case Token.SquaredClose:
                        m_index++;
                        m_depth--;
                        return list;
                }

                object? value = ParseValue(ref success);
                if (!success)
                {
                    return null;
                }

                list.Add(value);
            }
        }

        private string? ParseString(ref bool success)
        {
            m_index++;
            ReadOnlySpan<char> rest = m_json[m_index..];
            int stop = rest.IndexOfAny('"', '\\');
            if (stop >= 0 && rest[stop] == '"')
            {
                m_index += stop + 1;
                return new string(rest[..stop]);
            }

            StringBuilder builder = m_builder ??= new StringBuilder(BuilderCapacity);
            builder.Clear();
            while (m_index < m_json.Length)
            {
                rest = m_json[m_index..];
                stop = rest.IndexOfAny('"', '\\');
                if (stop < 0)
                {
                    break;
                }

                builder.Append(rest[..stop]);
                m_index += stop + 1;
                if (rest[stop] == '"')
                {
                    return builder.ToString();
                }

                if (m_index >= m_json.Length)
                {
                    break;
                }

                char escaped = m_json[m_index++];
                switch (escaped)
                {
                    case '"':
                    case '\\':
                    case '/':
                        builder.Append(escaped);
                        break;
                    case 'b':
                        builder.Append('\b');
                        break;
                    case 'f':
                        builder.Append('\f');
                        break;
                    case 'n':
                        builder.Append('\n');
                        break;
                    case 'r':
                        builder.Append('\r');
                        break;
                    case 't':
                        builder.Append('\t');
                        break;
                    case 'u':
                        if (!ParseUnicodeEscape(builder))
                        {
                            success = false;
                            return null;
                        }

                        break;
                }
            }

            success = false;
            return null;
        }

        private bool ParseUnicodeEscape(StringBuilder builder)
        {
            if (!TryReadHex4(out int unit))
            {
                return false;
            }

            if (unit < 0xD800 || unit > 0xDBFF)
            {
                builder.Append((char)unit);
                return true;
            }

            // A high surrogate: skip the "\u" of its partner and read the low half.
            if (m_json.Length - m_index < 2)
            {
                return false;
            }

            m_index += 2;
            if (!TryReadHex4(out int low) || low < 0xDC00 || low > 0xDFFF)
            {
                return false;
            }

            builder.Append((char)unit).Append((char)low);
            return true;
        }

        private bool TryReadHex4(out int value)
        {
            value = 0;
            if (m_json.Length - m_index < 4)
            {
                return false;
            }

            for (int i = 0; i < 4; i++)
            {
                int digit = HexValue(m_json[m_index + i]);
                if (digit < 0)
                {
                    return false;
                }

                value = (value << 4) | digit;
            }

            m_index += 4;
            return true;
        }

        private static int HexValue(char c) => c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };

        private object ParseNumber(ref bool success)
        {
            int start = m_index;
            while (m_index < m_json.Length && IsNumberChar(m_json[m_index]))
            {
                m_index++;
            }

            ReadOnlySpan<char> text = m_json[start..m_index];
            if (text.Contains('.'))
            {
                if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out float real))
                {
                    return real;
                }
            }
            else if (text.Length <= 9)
            {
                if (TryParseShortInteger(text, out int small)
                    || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out small))
                {
                    return small;
                }
            }
            else if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long wide))
            {
                return text.Length <= 11 && wide >= -int.MaxValue && wide <= int.MaxValue ? (int)wide : (object)wide;
            }

            success = false;
            return s_zero;
        }

        // Plain digits with an optional leading minus, at most 9 characters: cannot overflow.
        private static bool TryParseShortInteger(ReadOnlySpan<char> text, out int value)
        {
            value = 0;
            int start = text.Length > 1 && text[0] == '-' ? 1 : 0;
            if (start == text.Length)
            {
                return false;
            }

            for (int i = start; i < text.Length; i++)
            {
                int digit = text[i] - '0';
                if ((uint)digit > 9)
                {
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

        private static bool IsNumberChar(char c) => c is (>= '0' and <= '9') or '+' or '-' or '.' or 'e' or 'E';

        private Token LookAhead()
        {
            while (m_index < m_json.Length && m_json[m_index] is ' ' or '\t' or '\n' or '\r')
            {
                m_index++;
            }

            if (m_index >= m_json.Length)
            {
                return Token.None;
            }

            ReadOnlySpan<char> rest = m_json[m_index..];
            switch (rest[0])
            {
                case '{':
                    return Token.CurlyOpen;
                case '}':
                    return Token.CurlyClose;
                case '[':
                    return Token.SquaredOpen;
                case ']':
                    return Token.SquaredClose;
                case ',':
                    return Token.Comma;
                case '"':
                    return Token.String;
                case ':':
                    return Token.Colon;
                case '-':
                case >= '0' and <= '9':
                    return Token.Number;
                case 'f' when rest.StartsWith("false"):
                    return Token.False;
                case 't' when rest.StartsWith("true"):
                    return Token.True;
                case 'n' when rest.StartsWith("null"):
                    return Token.Null;
                default:
                    return Token.None;
            }
        }
    }
}
