using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// The wire format as the backend reads and writes it: query text, request signatures and the
/// answer envelope. Written from the protocol alone, without the client's code.
/// </summary>
public static class ProtocolText
{
    /// <summary>
    /// Base64 of HMAC-SHA256 over the ASCII bytes of <paramref name="data"/>, keyed by the ASCII
    /// bytes of <paramref name="key"/>: the request signature and the queue key.
    /// </summary>
    public static string Sign(string key, string data)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(data);
        byte[] mac = HMACSHA256.HashData(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(data));
        return Convert.ToBase64String(mac);
    }

    /// <summary>
    /// Splits query text ("a=1&amp;b=x+y") into its members in order: "+" is a space and "%" with
    /// two hexadecimal digits is one byte of the UTF-8 text. A leading "?" is skipped.
    /// </summary>
    public static List<KeyValuePair<string, string>> ParseQuery(string? query)
    {
        var members = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(query))
        {
            return members;
        }

        string text = query[0] == '?' ? query[1..] : query;
        foreach (string part in text.Split('&'))
        {
            if (part.Length == 0)
            {
                continue;
            }

            int equals = part.IndexOf('=', StringComparison.Ordinal);
            string key = equals < 0 ? part : part[..equals];
            string value = equals < 0 ? "" : part[(equals + 1)..];
            members.Add(new KeyValuePair<string, string>(Unescape(key), Unescape(value)));
        }

        return members;
    }

    /// <summary>Reverses query escaping; a "%" not followed by two hexadecimal digits stays as it is.</summary>
    public static string Unescape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '+')
            {
                bytes.Add((byte)' ');
            }
            else if (c == '%' && i + 2 < text.Length
                && byte.TryParse(text.AsSpan(i + 1, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
            {
                bytes.Add(b);
                i += 2;
            }
            else if (char.IsHighSurrogate(c) && i + 1 < text.Length)
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(text.Substring(i, 2)));
                i++;
            }
            else
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
            }
        }

        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    /// <summary>The inner answer: {"status": {"code", "message"}, "resources": {...}, "time": epoch ms}.</summary>
    public static string Inner(int code, string message, JsonObject? resources, long? time)
    {
        var inner = new JsonObject
        {
            ["status"] = new JsonObject { ["code"] = code, ["message"] = message },
            ["resources"] = resources ?? new JsonObject(),
        };
        if (time.HasValue)
        {
            inner["time"] = time.Value;
        }

        return inner.ToJsonString();
    }

    /// <summary>The envelope of a success-path answer: {"response": the inner JSON text}.</summary>
    public static string Envelope(string innerText) =>
        new JsonObject { ["response"] = innerText }.ToJsonString();

    /// <summary>The envelope of an error-path answer: {"status": code, "message": text}.</summary>
    public static string OuterError(int status, string message) =>
        new JsonObject { ["status"] = status, ["message"] = message }.ToJsonString();
}
