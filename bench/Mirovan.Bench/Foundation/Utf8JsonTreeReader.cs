using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Mirovan.Bench.Foundation;

/// <summary>
/// The floor the codecs' readers are measured against: System.Text.Json's <see cref="Utf8JsonReader"/> over the
/// text's UTF-8 bytes, building the same tree the codec under test builds (<see cref="Hashtable"/>,
/// <see cref="ArrayList"/>, text, flags, null, and numbers typed by their text as that codec types them).
/// It reads well-formed JSON only and throws on anything else.
/// </summary>
internal static class Utf8JsonTreeReader
{
    private static readonly object s_true = true;
    private static readonly object s_false = false;

    /// <summary>The tree of the text; <paramref name="exponentMakesReal"/> picks the server's number typing over the SDK's.</summary>
    public static object? Read(string json, bool exponentMakesReal)
    {
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(json.Length));
        try
        {
            int length = Encoding.UTF8.GetBytes(json, utf8);
            var reader = new Utf8JsonReader(utf8.AsSpan(0, length), new JsonReaderOptions { MaxDepth = 512 });
            reader.Read();
            return ReadValue(ref reader, exponentMakesReal);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    private static object? ReadValue(ref Utf8JsonReader reader, bool exponentMakesReal)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.StartObject:
                var table = new Hashtable();
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    string key = reader.GetString()!;
                    reader.Read();
                    table[key] = ReadValue(ref reader, exponentMakesReal);
                }

                return table;
            case JsonTokenType.StartArray:
                var list = new ArrayList();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    list.Add(ReadValue(ref reader, exponentMakesReal));
                }

                return list;
            case JsonTokenType.String:
                return reader.GetString();
            case JsonTokenType.Number:
                return Number(reader.ValueSpan, exponentMakesReal);
            case JsonTokenType.True:
                return s_true;
            case JsonTokenType.False:
                return s_false;
            case JsonTokenType.Null:
                return null;
            default:
                throw new JsonException("unexpected " + reader.TokenType);
        }
    }

    // A point (and for the server an exponent) makes a 32-bit real; otherwise up to 9 characters a 32-bit
    // integer, 10 or 11 characters a 32-bit integer when it fits, and a 64-bit integer from there on.
    private static object Number(ReadOnlySpan<byte> text, bool exponentMakesReal)
    {
        bool real = exponentMakesReal ? text.IndexOfAny((byte)'.', (byte)'e', (byte)'E') >= 0 : text.Contains((byte)'.');
        if (real)
        {
            return float.Parse(text, NumberStyles.Any, CultureInfo.InvariantCulture);
        }

        if (text.Length <= 9)
        {
            return int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        long wide = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return text.Length <= 11 && wide >= -int.MaxValue && wide <= int.MaxValue ? (object)(int)wide : wide;
    }
}
