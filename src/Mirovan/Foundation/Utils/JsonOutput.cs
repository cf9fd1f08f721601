using System.Buffers;
using System.Globalization;

namespace VLCore.Utils;

/// <summary>
/// The text a JSON writer builds: one pooled character buffer that doubles as it fills, made into a string once at
/// the end. <see cref="Rent"/> hands out the calling thread's spare writer (a new one while that is in use), and
/// <see cref="Return"/> takes it back with its buffer released.
/// </summary>
internal sealed class JsonOutput
{
    private const int InitialLength = 2048;

    /// <summary>Room for any number's text: 20 digits and a sign, or a real's 17 significant digits with its point and exponent.</summary>
    private const int NumberRoom = 32;

    [ThreadStatic]
    private static JsonOutput? t_spare;

    private char[] m_buffer = [];
    private int m_length;

    public static JsonOutput Rent()
    {
        JsonOutput output = t_spare ?? new JsonOutput();
        t_spare = null;
        output.m_buffer = ArrayPool<char>.Shared.Rent(InitialLength);
        return output;
    }

    public static void Return(JsonOutput output)
    {
        ArrayPool<char>.Shared.Return(output.m_buffer);
        output.m_buffer = [];
        output.m_length = 0;
        t_spare = output;
    }

    public JsonOutput Append(char c)
    {
        if (m_length == m_buffer.Length)
        {
            Grow(1);
        }

        m_buffer[m_length++] = c;
        return this;
    }

    public JsonOutput Append(char c, int count)
    {
        if (count > 0)
        {
            Span<char> free = Reserve(count);
            free[..count].Fill(c);
            m_length += count;
        }

        return this;
    }

    public JsonOutput Append(string text) => Append(text.AsSpan());

    public JsonOutput Append(string text, int start, int count) => Append(text.AsSpan(start, count));

    public JsonOutput Append(ReadOnlySpan<char> text)
    {
        text.CopyTo(Reserve(text.Length));
        m_length += text.Length;
        return this;
    }

    /// <summary>Appends the number's text in the invariant culture, formatted in place.</summary>
    public JsonOutput AppendNumber<T>(T value, ReadOnlySpan<char> format)
        where T : ISpanFormattable
    {
        value.TryFormat(Reserve(NumberRoom), out int written, format, CultureInfo.InvariantCulture);
        m_length += written;
        return this;
    }

    /// <summary>The characters appended from <paramref name="start"/> on, to be read or changed in place.</summary>
    public Span<char> Written(int start) => m_buffer.AsSpan(start, m_length - start);

    /// <summary>Opens a gap of <paramref name="count"/> characters at <paramref name="position"/>, moving what follows it on.</summary>
    public Span<char> Insert(int position, int count)
    {
        Reserve(count);
        m_buffer.AsSpan(position, m_length - position).CopyTo(m_buffer.AsSpan(position + count));
        m_length += count;
        return m_buffer.AsSpan(position, count);
    }

    public int Length => m_length;

    public override string ToString() => new(m_buffer, 0, m_length);

    private Span<char> Reserve(int count)
    {
        if (m_buffer.Length - m_length < count)
        {
            Grow(count);
        }

        return m_buffer.AsSpan(m_length);
    }

    private void Grow(int count)
    {
        char[] larger = ArrayPool<char>.Shared.Rent(System.Math.Max(m_buffer.Length * 2, m_length + count));
        m_buffer.AsSpan(0, m_length).CopyTo(larger);
        if (m_buffer.Length > 0)
        {
            ArrayPool<char>.Shared.Return(m_buffer);
        }

        m_buffer = larger;
    }
}
