/*
 * Turns a tree of Hashtable, ArrayList, strings, numbers, flags and nulls into JSON text. Write
 * takes the thread's kept instance, or a new one if the server flag differs, resets it and lets
 * WriteValue walk the tree recursively. The flag is fixed per instance and decides key order and
 * the form of large longs and of reals. The output collects as UTF-8 in the instance's buffer and
 * becomes a string after the flush.
 */
using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Mirovan.Bench.Foundation;

/// <summary>
/// The floor the codecs' writers are measured against: System.Text.Json's <see cref="Utf8JsonWriter"/> writing
/// the same tree as the codec under test into a reused buffer and giving it as a string. Numbers take the
/// codec's forms (reals with at most 15 significant digits through a 64-bit real), the server's tables go out
/// in the ordinal order of their keys, and text outside ASCII is escaped by the writer's default encoder.
/// </summary>
internal sealed class Utf8JsonTreeWriter
{
    /// <summary>
    /// Kept per thread, so the buffer is reused without locking. Only one is held: calls that
    /// alternate the server flag build a new instance each time.
    /// </summary>
    [ThreadStatic]
    private static Utf8JsonTreeWriter? t_writer;

    private readonly ArrayBufferWriter<byte> m_buffer = new(4096);
    private readonly Utf8JsonWriter m_json;
    private readonly bool m_server;

    private Utf8JsonTreeWriter(bool server)
    {
        m_server = server;
        // With validation off, correct nesting rests on the methods below pairing each start with
        // its end.
        m_json = new Utf8JsonWriter(m_buffer, new JsonWriterOptions { SkipValidation = true, MaxDepth = 512 });
    }

    /// <summary>The JSON text of the tree by the server's rules (<paramref name="server"/>) or the SDK's compact ones.</summary>
    public static string Write(object? tree, bool server)
    {
        Utf8JsonTreeWriter writer = t_writer is { } kept && kept.m_server == server ? kept : new Utf8JsonTreeWriter(server);
        t_writer = writer;
        // Resetting before use also drops what a call that threw midway left behind.
        writer.m_buffer.ResetWrittenCount();
        writer.m_json.Reset();
        writer.WriteValue(tree);
        // The writer holds bytes back until flushed, so the buffer would otherwise lack the end of
        // the text.
        writer.m_json.Flush();
        return Encoding.UTF8.GetString(writer.m_buffer.WrittenSpan);
    }

    private void WriteValue(object? value)
    {
        switch (value)
        {
            case null:
                m_json.WriteNullValue();
                break;
            case string text:
                m_json.WriteStringValue(text);
                break;
            case int i:
                m_json.WriteNumberValue(i);
                break;
            // Up to 15 digits a long is written exactly. Beyond that the server form goes through
            // WriteReal and is rounded: 1234567890123456789 becomes 1.23456789012346E+18.
            case long l when !m_server || (l > -1_000_000_000_000_000 && l < 1_000_000_000_000_000):
                m_json.WriteNumberValue(l);
                break;
            case long l:
                WriteReal(l);
                break;
            // The float is widened to double first, so 0.1f comes out as 0.100000001490116.
            case float f:
                WriteReal(f);
                break;
            case double d:
                WriteReal(d);
                break;
            case bool flag:
                m_json.WriteBooleanValue(flag);
                break;
            case Hashtable table when m_server:
                WriteSortedObject(table);
                break;
            case Hashtable table:
                m_json.WriteStartObject();
                IDictionaryEnumerator entries = table.GetEnumerator();
                while (entries.MoveNext())
                {
                    m_json.WritePropertyName((string)entries.Key);
                    WriteValue(entries.Value);
                }

                m_json.WriteEndObject();
                break;
            case ArrayList list:
                m_json.WriteStartArray();
                for (int i = 0; i < list.Count; i++)
                {
                    WriteValue(list[i]);
                }

                m_json.WriteEndArray();
                break;
            default:
                throw new ArgumentException("cannot write " + value.GetType().Name, nameof(value));
        }
    }

    private void WriteSortedObject(Hashtable table)
    {
        int count = table.Count;
        // The pool may return a longer array than asked for, so count, not the array's length,
        // bounds the sort and the loop.
        KeyValuePair<string, object?>[] members = ArrayPool<KeyValuePair<string, object?>>.Shared.Rent(count);
        try
        {
            count = 0;
            IDictionaryEnumerator entries = table.GetEnumerator();
            while (entries.MoveNext())
            {
                members[count++] = new KeyValuePair<string, object?>((string)entries.Key, entries.Value);
            }

            Array.Sort(members, 0, count, KeyOrder.s_instance);
            m_json.WriteStartObject();
            for (int i = 0; i < count; i++)
            {
                m_json.WritePropertyName(members[i].Key);
                WriteValue(members[i].Value);
            }

            m_json.WriteEndObject();
        }
        finally
        {
            // Cleared so that the shared pool does not keep the tree's keys and values alive.
            ArrayPool<KeyValuePair<string, object?>>.Shared.Return(members, clearArray: true);
        }
    }

    private void WriteReal(double value)
    {
        if (!double.IsFinite(value) && !m_server)
        {
            m_json.WriteNullValue();
            return;
        }

        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int written, "G15", CultureInfo.InvariantCulture);
        int exponent = text[..written].IndexOf((byte)'E');
        // An SDK mantissa without a point gets one: 1E+20 becomes 1.0E+20, while 1.5E+20 stays as
        // it is.
        if (!m_server && exponent >= 0 && !text[..exponent].Contains((byte)'.'))
        {
            // The exponent part must move two places right before its first two bytes are
            // overwritten; CopyTo copes with the overlap.
            text[exponent..written].CopyTo(text[(exponent + 2)..]);
            text[exponent] = (byte)'.';
            text[exponent + 1] = (byte)'0';
            written += 2;
        }

        // Written raw because WriteNumberValue would choose its own digits instead of the G15
        // form.
        m_json.WriteRawValue(text[..written], skipInputValidation: true);
    }

    private sealed class KeyOrder : IComparer<KeyValuePair<string, object?>>
    {
        public static readonly KeyOrder s_instance = new();

        public int Compare(KeyValuePair<string, object?> x, KeyValuePair<string, object?> y) => string.CompareOrdinal(x.Key, y.Key);
    }
}
