using System.Collections;
using System.Text;

namespace VLCore.Utils;

/// <summary>
/// The JSON reader shared by the SDK's and the server's codecs, over key-value tables (<see cref="Hashtable"/>),
/// lists (<see cref="ArrayList"/>), text, numbers, flags and null; <typeparamref name="TRules"/> holds what the two
/// read apart. Commas between items are optional and may repeat, whatever follows the first value is ignored, and
/// an unknown escape is dropped with its backslash. Short texts that repeat (the keys of a list of tables) are
/// taken from a small per-thread cache instead of being made again. The members of a table (the items of a list) wait
/// on a per-thread stack until it closes, so that each table and list is made once at its final size instead of
/// growing (and rehashing) member by member. With a <see cref="JsonDecodeBudget"/> every value is charged to it
/// before it is made, and the read fails at the first charge that does not fit.
/// </summary>
internal ref struct JsonScanner<TRules>
    where TRules : struct, IJsonReadRules
{
    private const int BuilderCapacity = 2000;
    private const int MaxKeptBuilderCapacity = 1 << 16;
    private const int CachedTextLength = 24;
    private const int TextCacheSize = 256;
    private const int InitialPending = 64;
    private const int MaxKeptPending = 1 << 16;

    [ThreadStatic]
    private static StringBuilder? t_builder;

    [ThreadStatic]
    private static string?[]? t_texts;

    [ThreadStatic]
    private static string?[]? t_names;

    [ThreadStatic]
    private static object?[]? t_values;

    private readonly ReadOnlySpan<char> m_json;
    private readonly string?[] m_texts;
    private readonly JsonDecodeBudget? m_budget;
    private string?[] m_names;
    private object?[] m_values;
    private int m_pending;
    private int m_placesCharged;
    private int m_index;
    private int m_depth;

    public JsonScanner(string json, JsonDecodeBudget? budget = null)
    {
        m_json = json.AsSpan();
        m_budget = budget;
        m_texts = t_texts ??= new string?[TextCacheSize];
        m_names = t_names ??= new string?[InitialPending];
        m_values = t_values ??= new object?[InitialPending];
        m_pending = 0;
        m_placesCharged = InitialPending;
        m_index = 0;
        m_depth = 0;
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

    /// <summary>Reads one value from the current position; a failed read clears <paramref name="success"/>.</summary>
    public object? ParseValue(ref bool success)
    {
        object? value = ReadValue(ref success);

        // A failed read leaves the members it had read waiting; the stack holds no reference past the read.
        Drop(0);
        return value;
    }

    private object? ReadValue(ref bool success)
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
                return JsonBoxes.s_true;
            case Token.False:
                m_index += 5;
                return JsonBoxes.s_false;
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
        if (++m_depth > TRules.MaxDepth)
        {
            success = false;
            return null;
        }

        int first = m_pending;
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
                    return Charge(JsonDecodeBudget.TableBytes + ((long)JsonDecodeBudget.MemberBytes * (m_pending - first)), ref success)
                        ? TakeTable(first)
                        : null;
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
            object? value = ReadValue(ref success);
            if (!success)
            {
                return null;
            }

            if (!Push(name, value, ref success))
            {
                return null;
            }
        }
    }

    private ArrayList? ParseArray(ref bool success)
    {
        if (++m_depth > TRules.MaxDepth)
        {
            success = false;
            return null;
        }

        int first = m_pending;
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
                    return Charge(JsonDecodeBudget.ListBytes + ((long)JsonDecodeBudget.ItemBytes * (m_pending - first)), ref success)
                        ? TakeList(first)
                        : null;
            }

            object? value = ReadValue(ref success);
            if (!success)
            {
                return null;
            }

            if (!Push(null, value, ref success))
            {
                return null;
            }
        }
    }

    private bool Push(string? name, object? value, ref bool success)
    {
        // The stack is charged as if it grew from its first size in this read, whatever this thread's stack has grown
        // to before, so that one text costs the same on every thread.
        if (m_pending == m_placesCharged)
        {
            if (!Charge((long)JsonDecodeBudget.PendingPlaceBytes * m_placesCharged * 2, ref success))
            {
                return false;
            }

            m_placesCharged *= 2;
        }

        if (m_pending == m_values.Length)
        {
            Grow();
        }

        m_names[m_pending] = name;
        m_values[m_pending++] = value;
        return true;
    }

    private void Grow()
    {
        int count = m_pending;
        string?[] names = new string?[count * 2];
        object?[] values = new object?[count * 2];
        m_names.AsSpan(0, count).CopyTo(names);
        m_values.AsSpan(0, count).CopyTo(values);

        // The smaller stack may stay the thread's; it keeps no references.
        Drop(0);
        m_pending = count;
        if (values.Length <= MaxKeptPending)
        {
            t_names = names;
            t_values = values;
        }

        m_names = names;
        m_values = values;
    }

    /// <summary>The members waiting from <paramref name="first"/> on as one table; a repeated key keeps its last value.</summary>
    private Hashtable TakeTable(int first)
    {
        var table = new Hashtable(m_pending - first);
        for (int i = first; i < m_pending; i++)
        {
            table[m_names[i]!] = m_values[i];
        }

        Drop(first);
        return table;
    }

    private ArrayList TakeList(int first)
    {
        var list = new ArrayList(m_pending - first);
        for (int i = first; i < m_pending; i++)
        {
            list.Add(m_values[i]);
        }

        Drop(first);
        return list;
    }

    /// <summary>Forgets the members waiting from <paramref name="first"/> on.</summary>
    private void Drop(int first)
    {
        m_names.AsSpan(first, m_pending - first).Clear();
        m_values.AsSpan(first, m_pending - first).Clear();
        m_pending = first;
    }

    private string? ParseString(ref bool success)
    {
        m_index++;
        ReadOnlySpan<char> rest = m_json[m_index..];
        int stop = rest.IndexOfAny('"', '\\');
        if (stop >= 0 && rest[stop] == '"')
        {
            if (!Charge(JsonDecodeBudget.TextBytes + (2L * stop), ref success))
            {
                return null;
            }

            m_index += stop + 1;
            return Text(rest[..stop]);
        }

        StringBuilder builder = t_builder ??= new StringBuilder(BuilderCapacity);
        builder.Clear();
        while (m_index < m_json.Length)
        {
            rest = m_json[m_index..];
            stop = rest.IndexOfAny('"', '\\');
            if (stop < 0)
            {
                break;
            }

            // The buffer is charged as it fills, each piece with the escape after it (at most two characters), and the
            // text made from it once more.
            if (!Charge(2L * (stop + 2), ref success))
            {
                return null;
            }

            builder.Append(rest[..stop]);
            m_index += stop + 1;
            if (rest[stop] == '"')
            {
                if (!Charge(JsonDecodeBudget.TextBytes + (2L * builder.Length), ref success))
                {
                    return null;
                }

                string text = builder.ToString();
                if (builder.Capacity > MaxKeptBuilderCapacity)
                {
                    t_builder = null;
                }

                return text;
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

    /// <summary>The text of the characters, from the cache when the same short text was read before.</summary>
    private readonly string Text(ReadOnlySpan<char> characters)
    {
        int length = characters.Length;
        if (length == 0)
        {
            return string.Empty;
        }

        if (length > CachedTextLength)
        {
            return new string(characters);
        }

        int slot = ((length * 31) + (characters[0] * 7) + (characters[length >> 1] * 3) + characters[length - 1]) & (TextCacheSize - 1);
        string? cached = m_texts[slot];
        if (cached is not null && characters.SequenceEqual(cached))
        {
            return cached;
        }

        string text = new(characters);
        m_texts[slot] = text;
        return text;
    }

    private bool ParseUnicodeEscape(StringBuilder builder)
    {
        if (!TryReadHex4(out int unit))
        {
            return false;
        }

        if (unit is < 0xD800 or > 0xDFFF || (unit >= 0xDC00 && !TRules.StrictSurrogates))
        {
            builder.Append((char)unit);
            return true;
        }

        if (unit >= 0xDC00)
        {
            return false;
        }

        // A high surrogate: its partner's "\u" (checked only under strict rules), then the low half.
        if (m_json.Length - m_index < 2 || (TRules.StrictSurrogates && (m_json[m_index] != '\\' || m_json[m_index + 1] != 'u')))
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

    private object? ParseNumber(ref bool success)
    {
        if (!Charge(JsonDecodeBudget.NumberBytes, ref success))
        {
            return null;
        }

        int start = m_index;
        while (m_index < m_json.Length && IsNumberChar(m_json[m_index]))
        {
            m_index++;
        }

        return TRules.Number(m_json[start..m_index], ref success);
    }

    /// <summary>Charges the bytes to the budget, if there is one; a charge that does not fit clears <paramref name="success"/>.</summary>
    private readonly bool Charge(long bytes, ref bool success)
    {
        if (m_budget is null || m_budget.TryCharge(bytes))
        {
            return true;
        }

        success = false;
        return false;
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
