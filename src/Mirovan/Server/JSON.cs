using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using VLCore.Utils;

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

        return new JsonScanner<ServerRules>(json).ParseValue(ref success);
    }

    /// <summary>
    /// Decodes the text within what is left of <paramref name="budget"/>: text whose values would cost more fails
    /// as malformed text does (success false) and leaves the budget <see cref="JsonDecodeBudget.Exceeded"/>.
    /// </summary>
    public static object? JsonDecode(string? json, JsonDecodeBudget budget, out bool success)
    {
        ArgumentNullException.ThrowIfNull(budget);
        success = true;
        if (json == null)
        {
            return null;
        }

        return new JsonScanner<ServerRules>(json, budget).ParseValue(ref success);
    }

    public static object? JsonDecode(byte[] json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return JsonDecode(Encoding.ASCII.GetString(json));
    }

    /// <summary>The JSON text of the value, or null when some value in it cannot be written.</summary>
    public static string? JsonEncode(object? json)
    {
        JsonOutput builder = JsonOutput.Rent();
        try
        {
            return SerializeValue(json, builder, 0) ? builder.ToString() : null;
        }
        finally
        {
            JsonOutput.Return(builder);
        }
    }

    private static bool SerializeValue(object? value, JsonOutput builder, int depth)
    {
        // The common exact types first; the text form of other values is looked at last.
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case string text:
                JsonText.AppendString(builder, text);
                return true;
            case Hashtable table:
                return SerializeObject(table, builder, depth + 1);
            case ArrayList list:
                return JsonWriter<ServerRules>.List(list, builder, depth + 1);
            case int i:
                JsonText.AppendInteger(builder, i);
                return true;
            case long l:
                JsonText.AppendFifteenDigits(builder, l);
                return true;
            case float f:
                JsonText.AppendFifteenDigits(builder, f);
                return true;
            case double d:
                JsonText.AppendFifteenDigits(builder, d);
                return true;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
            case object[] references:
                return JsonWriter<ServerRules>.List(new ReadOnlySpan<object?>(references), builder, depth + 1);
        }

        if (IsNumeric(value))
        {
            SerializeNumber(value, builder);
            return true;
        }

        return false;
    }

    private static bool SerializeObject(Hashtable table, JsonOutput builder, int depth)
    {
        if (JsonWriter<ServerRules>.TooDeep(depth))
        {
            return false;
        }

        // Members go out in the ordinal order of their keys, so equal tables give equal texts.
        int count = table.Count;
        KeyValuePair<string, object?>[] keys = ArrayPool<KeyValuePair<string, object?>>.Shared.Rent(count);
        try
        {
            count = 0;
            // The enumerator's key and value, not its boxed entry.
            IDictionaryEnumerator entries = table.GetEnumerator();
            while (entries.MoveNext())
            {
                string key = entries.Key as string ?? Convert.ToString(entries.Key, CultureInfo.InvariantCulture) ?? string.Empty;
                keys[count++] = new KeyValuePair<string, object?>(key, entries.Value);
            }

            Array.Sort(keys, 0, count, KeyOrder.s_instance);
            builder.Append('{');
            for (int i = 0; i < count; i++)
            {
                if (!JsonWriter<ServerRules>.Member(keys[i].Key, keys[i].Value, i == 0, builder, depth))
                {
                    return false;
                }
            }

            builder.Append('}');
            return true;
        }
        finally
        {
            ArrayPool<KeyValuePair<string, object?>>.Shared.Return(keys, clearArray: true);
        }
    }

    private static void SerializeNumber(object number, JsonOutput builder)
    {
        double value = number switch
        {
            sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal
                => Convert.ToDouble(number, CultureInfo.InvariantCulture),
            _ => double.Parse(
                Convert.ToString(number, CultureInfo.InvariantCulture)!, NumberStyles.Any, CultureInfo.InvariantCulture),
        };
        JsonText.AppendFifteenDigits(builder, value);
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

    /// <summary>
    /// The server's rules. Reading: nesting to 256, a point or an exponent makes a real, a failed number keeps the
    /// zero of its type, surrogate halves must pair. Writing: nesting to 256.
    /// </summary>
    private struct ServerRules : IJsonReadRules, IJsonWriteRules
    {
        public static int MaxDepth => MAX_DEPTH;

        public static bool Value(object? value, JsonOutput builder, int depth) => SerializeValue(value, builder, depth);

        public static bool StrictSurrogates => true;

        public static object Number(ReadOnlySpan<char> text, ref bool success)
        {
            if (text.IndexOfAny('.', 'e', 'E') >= 0)
            {
                success = float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out float real) && success;
                return real;
            }

            if (text.Length <= 9)
            {
                success = (JsonText.TryParseShortInteger(text, out int small)
                    || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out small)) && success;
                return JsonBoxes.Int32(small);
            }

            success = long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long large) && success;
            if (text.Length <= 11 && large >= -int.MaxValue && large <= int.MaxValue)
            {
                return JsonBoxes.Int32((int)large);
            }

            return large;
        }
    }

    private sealed class KeyOrder : IComparer<KeyValuePair<string, object?>>
    {
        public static readonly KeyOrder s_instance = new();

        public int Compare(KeyValuePair<string, object?> x, KeyValuePair<string, object?> y) => string.CompareOrdinal(x.Key, y.Key);
    }
}
