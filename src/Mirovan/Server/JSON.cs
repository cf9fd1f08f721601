using System.Collections;
using System.Globalization;
using System.Text;

/// <summary>
/// The server client's JSON reader and writer over key-value tables (<see cref="Hashtable"/>) and
/// lists (<see cref="ArrayList"/>). Numbers are typed by their text: up to 9 characters a 32-bit
/// integer, 10 or 11 characters a 32-bit integer when the value fits and a 64-bit integer otherwise,
/// 12 or more characters a 64-bit integer, and any text with a point or an exponent a 32-bit float.
/// Its output is hashed and signed, so tables are written in the ordinal order of their keys and
/// every character outside printable ASCII is escaped.
/// </summary>
public static class JSON
{
    public const int TOKEN_NONE = 0;
    public const int TOKEN_CURLY_OPEN = 1;
    public const int TOKEN_CURLY_CLOSE = 2;
    public const int TOKEN_SQUARED_OPEN = 3;
    public const int TOKEN_SQUARED_CLOSE = 4;
    public const int TOKEN_COLON = 5;
    public const int TOKEN_COMMA = 6;
    public const int TOKEN_STRING = 7;
    public const int TOKEN_NUMBER = 8;
    public const int TOKEN_TRUE = 9;
    public const int TOKEN_FALSE = 10;
    public const int TOKEN_NULL = 11;

    /// <summary>Initial capacity, in characters, of the writer's buffer and of the string reader's buffer.</summary>
    public const int BUILDER_CAPACITY = 2000;

    /// <summary>
    /// Deepest nesting of objects and arrays that is read or written. Deeper text fails the decode
    /// instead of exhausting the stack of the thread that decodes it; a deeper (or self-containing)
    /// table fails the encode.
    /// </summary>
    public const int MAX_DEPTH = 256;

    private const string NUMBER_CHARACTERS = "0123456789+-.eE";

    private const int MAX_KEPT_BUILDER_CAPACITY = 1 << 16;

    // The string reader's buffer, one per thread: answers are decoded on worker threads.
    [ThreadStatic]
    private static StringBuilder? s_stringBuilder;

    public static object? JsonDecode(string? json)
    {
        return JsonDecode(json, out _);
    }

    public static object? JsonDecode(string? json, out bool success)
    {
        success = true;
        if (json == null)
        {
            return null;
        }

        int index = 0;
        return ParseValue(json, ref index, ref success, 0);
    }

    public static object? JsonDecode(byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonDecode(Encoding.ASCII.GetString(json));
    }

    /// <summary>The JSON text of the value, or null when some value in it cannot be written.</summary>
    public static string? JsonEncode(object? json)
    {
        var builder = new StringBuilder(BUILDER_CAPACITY);
        return SerializeValue(json, builder, 0) ? builder.ToString() : null;
    }

    private static object? ParseValue(string json, ref int index, ref bool success, int depth)
    {
        switch (LookAhead(json, index))
        {
            case TOKEN_STRING:
                return ParseString(json, ref index, ref success);
            case TOKEN_NUMBER:
                return ParseNumber(json, ref index, ref success);
            case TOKEN_CURLY_OPEN:
                return ParseObject(json, ref index, ref success, depth + 1);
            case TOKEN_SQUARED_OPEN:
                return ParseArray(json, ref index, ref success, depth + 1);
            case TOKEN_TRUE:
                NextToken(json, ref index);
                return true;
            case TOKEN_FALSE:
                NextToken(json, ref index);
                return false;
            case TOKEN_NULL:
                NextToken(json, ref index);
                return null;
            default:
                success = false;
                return null;
        }
    }

    private static Hashtable? ParseObject(string json, ref int index, ref bool success, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            success = false;
            return null;
        }

        var table = new Hashtable();
        NextToken(json, ref index);
        while (true)
        {
            int token = LookAhead(json, index);
            if (token == TOKEN_NONE)
            {
                success = false;
                return null;
            }

            if (token == TOKEN_COMMA)
            {
                NextToken(json, ref index);
                continue;
            }

            if (token == TOKEN_CURLY_CLOSE)
            {
                NextToken(json, ref index);
                return table;
            }

            if (token != TOKEN_STRING)
            {
                success = false;
                return null;
            }

            string? key = ParseString(json, ref index, ref success);
            if (!success || key == null)
            {
                success = false;
                return null;
            }

            if (NextToken(json, ref index) != TOKEN_COLON)
            {
                success = false;
                return null;
            }

            object? value = ParseValue(json, ref index, ref success, depth);
            if (!success)
            {
                return null;
            }

            table[key] = value;
        }
    }

    private static ArrayList? ParseArray(string json, ref int index, ref bool success, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            success = false;
            return null;
        }

        var list = new ArrayList();
        NextToken(json, ref index);
        while (true)
        {
            int token = LookAhead(json, index);
            if (token == TOKEN_NONE)
            {
                success = false;
                return null;
            }

            if (token == TOKEN_COMMA)
            {
                NextToken(json, ref index);
                continue;
            }

            if (token == TOKEN_SQUARED_CLOSE)
            {
                NextToken(json, ref index);
                return list;
            }

            object? value = ParseValue(json, ref index, ref success, depth);
            if (!success)
            {
                return null;
            }

            list.Add(value);
        }
    }

    private static string? ParseString(string json, ref int index, ref bool success)
    {
        EatWhitespace(json, ref index);

        // Skip the opening quote; most strings hold no escape and are cut out in one piece.
        int start = ++index;
        int end = start;
        while (end < json.Length && json[end] != '"' && json[end] != '\\')
        {
            end++;
        }

        if (end >= json.Length)
        {
            success = false;
            return null;
        }

        if (json[end] == '"')
        {
            index = end + 1;
            return json.Substring(start, end - start);
        }

        StringBuilder builder = s_stringBuilder ??= new StringBuilder(BUILDER_CAPACITY);
        builder.Clear();
        builder.Append(json, start, end - start);
        index = end;
        while (index < json.Length)
        {
            char c = json[index++];
            if (c == '"')
            {
                string text = builder.ToString();
                if (builder.Capacity > MAX_KEPT_BUILDER_CAPACITY)
                {
                    s_stringBuilder = null;
                }

                return text;
            }

            if (c != '\\')
            {
                builder.Append(c);
                continue;
            }

            if (index >= json.Length)
            {
                break;
            }

            c = json[index++];
            switch (c)
            {
                case '"':
                case '\\':
                case '/':
                    builder.Append(c);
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
                    if (!ReadCodeUnit(json, ref index, out char unit) || char.IsLowSurrogate(unit))
                    {
                        success = false;
                        return null;
                    }

                    if (char.IsHighSurrogate(unit))
                    {
                        if (index + 1 >= json.Length || json[index] != '\\' || json[index + 1] != 'u')
                        {
                            success = false;
                            return null;
                        }

                        index += 2;
                        if (!ReadCodeUnit(json, ref index, out char low) || !char.IsLowSurrogate(low))
                        {
                            success = false;
                            return null;
                        }

                        builder.Append(unit).Append(low);
                    }
                    else
                    {
                        builder.Append(unit);
                    }

                    break;
                default:
                    // An unknown escape is dropped together with its backslash.
                    break;
            }
        }

        success = false;
        return null;
    }

    private static bool ReadCodeUnit(string json, ref int index, out char unit)
    {
        unit = '\0';
        if (json.Length - index < 4)
        {
            return false;
        }

        int value = 0;
        for (int i = 0; i < 4; i++)
        {
            int digit = HexValue(json[index + i]);
            if (digit < 0)
            {
                return false;
            }

            value = (value << 4) | digit;
        }

        index += 4;
        unit = (char)value;
        return true;
    }

    private static int HexValue(char c)
    {
        if (c >= '0' && c <= '9')
        {
            return c - '0';
        }

        if (c >= 'a' && c <= 'f')
        {
            return c - 'a' + 10;
        }

        if (c >= 'A' && c <= 'F')
        {
            return c - 'A' + 10;
        }

        return -1;
    }

    private static object ParseNumber(string json, ref int index, ref bool success)
    {
        EatWhitespace(json, ref index);
        int lastIndex = GetLastIndexOfNumber(json, index);
        int length = lastIndex - index + 1;
        ReadOnlySpan<char> text = json.AsSpan(index, length);
        index = lastIndex + 1;

        if (text.IndexOfAny('.', 'e', 'E') >= 0)
        {
            success = float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out float real) && success;
            return real;
        }

        if (length <= 9)
        {
            success = int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int small) && success;
            return small;
        }

        success = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long large) && success;
        if (length <= 11 && large >= -int.MaxValue && large <= int.MaxValue)
        {
            return (int)large;
        }

        return large;
    }

    private static int GetLastIndexOfNumber(string json, int index)
    {
        int last = index;
        while (last < json.Length && NUMBER_CHARACTERS.Contains(json[last], StringComparison.Ordinal))
        {
            last++;
        }

        return last - 1;
    }

    private static void EatWhitespace(string json, ref int index)
    {
        while (index < json.Length)
        {
            char c = json[index];
            if (c != ' ' && c != '\t' && c != '\n' && c != '\r')
            {
                return;
            }

            index++;
        }
    }

    private static int LookAhead(string json, int index)
    {
        return NextToken(json, ref index);
    }

    private static int NextToken(string json, ref int index)
    {
        EatWhitespace(json, ref index);
        if (index == json.Length)
        {
            return TOKEN_NONE;
        }

        char c = json[index];
        index++;
        switch (c)
        {
            case '{':
                return TOKEN_CURLY_OPEN;
            case '}':
                return TOKEN_CURLY_CLOSE;
            case '[':
                return TOKEN_SQUARED_OPEN;
            case ']':
                return TOKEN_SQUARED_CLOSE;
            case ',':
                return TOKEN_COMMA;
            case '"':
                return TOKEN_STRING;
            case ':':
                return TOKEN_COLON;
            case '-':
            case >= '0' and <= '9':
                return TOKEN_NUMBER;
        }

        index--;
        int remaining = json.Length - index;
        if (remaining >= 5 && string.CompareOrdinal(json, index, "false", 0, 5) == 0)
        {
            index += 5;
            return TOKEN_FALSE;
        }

        if (remaining >= 4 && string.CompareOrdinal(json, index, "true", 0, 4) == 0)
        {
            index += 4;
            return TOKEN_TRUE;
        }

        if (remaining >= 4 && string.CompareOrdinal(json, index, "null", 0, 4) == 0)
        {
            index += 4;
            return TOKEN_NULL;
        }

        return TOKEN_NONE;
    }

    private static bool SerializeValue(object? value, StringBuilder builder, int depth)
    {
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case string text:
                SerializeString(text, builder);
                return true;
            case Hashtable table:
                return SerializeObject(table, builder, depth + 1);
            case ArrayList list:
                return SerializeArray(list, builder, depth + 1);
        }

        if (IsNumeric(value))
        {
            SerializeNumber(value, builder);
            return true;
        }

        switch (value)
        {
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
            case object[] references:
                return SerializeArray(references, builder, depth + 1);
            default:
                return false;
        }
    }

    private static bool SerializeObject(Hashtable table, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            return false;
        }

        // Members go out in the ordinal order of their keys, so equal tables give equal texts.
        var keys = new KeyValuePair<string, object?>[table.Count];
        int count = 0;
        foreach (DictionaryEntry entry in table)
        {
            keys[count++] = new KeyValuePair<string, object?>(
                Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty, entry.Value);
        }

        Array.Sort(keys, static (a, b) => string.CompareOrdinal(a.Key, b.Key));

        builder.Append('{');
        for (int i = 0; i < count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            SerializeString(keys[i].Key, builder);
            builder.Append(':');
            if (!SerializeValue(keys[i].Value, builder, depth))
            {
                return false;
            }
        }

        builder.Append('}');
        return true;
    }

    private static bool SerializeArray(ArrayList list, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH)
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

            if (!SerializeValue(list[i], builder, depth))
            {
                return false;
            }
        }

        builder.Append(']');
        return true;
    }

    private static bool SerializeArray(object[] array, StringBuilder builder, int depth)
    {
        if (depth > MAX_DEPTH)
        {
            return false;
        }

        builder.Append('[');
        for (int i = 0; i < array.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            if (!SerializeValue(array[i], builder, depth))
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
        foreach (char c in text)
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
                    if (c < 32 || c > 126)
                    {
                        builder.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    }
                    else
                    {
                        builder.Append(c);
                    }

                    break;
            }
        }

        builder.Append('"');
    }

    private static void SerializeNumber(object number, StringBuilder builder)
    {
        double value = number switch
        {
            sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal
                => Convert.ToDouble(number, CultureInfo.InvariantCulture),
            _ => double.Parse(
                Convert.ToString(number, CultureInfo.InvariantCulture)!, NumberStyles.Any, CultureInfo.InvariantCulture),
        };
        builder.Append(CultureInfo.InvariantCulture, $"{value:G15}");
    }

    private static bool IsNumeric(object value)
    {
        if (value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal)
        {
            return true;
        }

        string? text = Convert.ToString(value, CultureInfo.InvariantCulture);
        return text != null && double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out _);
    }
}
