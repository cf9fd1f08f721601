using System.Text;

namespace Mirovan.Engine.Core;

/// <summary>A text or binary resource. <see cref="text"/> is the UTF-8 reading of the bytes (a byte-order mark is dropped).</summary>
public sealed class TextAsset
{
    private string? m_text;
    private byte[]? m_bytes;

    public TextAsset(string name, string text)
    {
        this.name = name;
        m_text = text ?? string.Empty;
    }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        m_bytes = bytes ?? [];
    }

    /// <summary>The last part of the resource path.</summary>
    public string name { get; }

    public string text => m_text ??= Decode(m_bytes!);

    /// <summary>The raw bytes (the UTF-8 bytes of a text registered as text).</summary>
    public byte[] bytes => m_bytes ??= Encoding.UTF8.GetBytes(m_text!);

    public override string ToString() => text;

    private static string Decode(byte[] data)
    {
        ReadOnlySpan<byte> span = data;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}
