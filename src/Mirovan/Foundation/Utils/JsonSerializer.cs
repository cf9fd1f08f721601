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

        return new JsonScanner<SdkRules>(json).ParseValue(ref success);
    }

    /// <summary>Decodes the bytes read as ASCII (bytes above 127 read as '?').</summary>
    public static object? JsonDecode(byte[] json) => JsonDecode(Encoding.ASCII.GetString(json));

    /// <summary>
    /// Writes the value as JSON text, or null when it (or anything inside it) cannot be written.
    /// The readable form puts each table member on its own line with sorted keys.
    /// </summary>
    public static string? JsonEncode(object? json, bool isPretty)
    {
        JsonOutput builder = JsonOutput.Rent();
        try
        {
            return SerializeValue(json, builder, isPretty, 0, 0) ? builder.ToString() : null;
        }
        finally
        {
            JsonOutput.Return(builder);
        }
    }

    private static bool SerializeValue(object? value, JsonOutput builder, bool pretty, int level, int depth)
    {
        // The common exact types first; interface checks are the slow ones.
        switch (value)
        {
            case null:
                builder.Append("null");
                return true;
            case string text:
                JsonText.AppendString(builder, text);
                return true;
            case int i:
                JsonText.AppendInteger(builder, i);
                return true;
            case float f:
                JsonText.AppendReal(builder, f);
                return true;
            case bool flag:
                builder.Append(flag ? "true" : "false");
                return true;
            case long l:
                JsonText.AppendInteger(builder, l);
                return true;
            case double d:
                JsonText.AppendReal(builder, d);
                return true;
            case Hashtable hashtable:
                return SerializeObject(hashtable, builder, pretty, level, depth + 1);
            case ArrayList arrayList:
                return JsonWriter<SdkRules>.List(arrayList, builder, depth + 1);
            case IDictionary table:
                return SerializeObject(table, builder, pretty, level, depth + 1);
            case Array array when array.GetType().GetElementType()!.IsValueType:
                return false;
            case IList list:
                return JsonWriter<SdkRules>.List(list, builder, depth + 1);
            case short s:
                JsonText.AppendInteger(builder, s);
                return true;
            case sbyte sb:
                JsonText.AppendInteger(builder, sb);
                return true;
            case byte b:
                JsonText.AppendInteger(builder, b);
                return true;
            case ushort us:
                JsonText.AppendInteger(builder, us);
                return true;
            case uint ui:
                JsonText.AppendInteger(builder, ui);
                return true;
            case ulong ul:
                if (ul <= long.MaxValue)
                {
                    JsonText.AppendInteger(builder, (long)ul);
                }
                else
                {
                    JsonText.AppendReal(builder, ul);
                }

                return true;
            case decimal m:
                JsonText.AppendReal(builder, (double)m);
                return true;
            default:
                return false;
        }
    }

    private static bool SerializeObject(IDictionary table, JsonOutput builder, bool pretty, int level, int depth)
    {
        if (JsonWriter<SdkRules>.TooDeep(depth))
        {
            return false;
        }

        if (pretty)
        {
            return SerializeReadableObject(table, builder, level, depth);
        }

        builder.Append('{');
        bool first = true;
        // The enumerator's key and value, not its boxed entry.
        IDictionaryEnumerator entries = table.GetEnumerator();
        while (entries.MoveNext())
        {
            if (entries.Key is not string key || !JsonWriter<SdkRules>.Member(key, entries.Value, first, builder, depth))
            {
                return false;
            }

            first = false;
        }

        builder.Append('}');
        return true;
    }

    private static bool SerializeReadableObject(IDictionary table, JsonOutput builder, int level, int depth)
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
            JsonText.AppendString(builder, keys[i]);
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

    /// <summary>
    /// The SDK's rules. Reading: nesting to 512, only a point makes a real, a failed number gives 0, surrogate halves
    /// are checked loosely. Writing: nesting to 512, values inside lists and compact tables in the compact form.
    /// </summary>
    private struct SdkRules : IJsonReadRules, IJsonWriteRules
    {
        public static int MaxDepth => JsonSerializer.MaxDepth;

        public static bool Value(object? value, JsonOutput builder, int depth) => SerializeValue(value, builder, false, 0, depth);

        public static bool StrictSurrogates => false;

        public static object Number(ReadOnlySpan<char> text, ref bool success)
        {
            if (text.Contains('.'))
            {
                if (float.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out float real))
                {
                    return real;
                }
            }
            else if (text.Length <= 9)
            {
                if (JsonText.TryParseShortInteger(text, out int small)
                    || int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out small))
                {
                    return JsonBoxes.Int32(small);
                }
            }
            else if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long wide))
            {
                return text.Length <= 11 && wide >= -int.MaxValue && wide <= int.MaxValue ? JsonBoxes.Int32((int)wide) : wide;
            }

            success = false;
            return JsonBoxes.Int32(0);
        }
    }
}
