using System.Security.Cryptography;
using System.Text;

namespace VLCore.Utils;

/// <summary>Request signatures.</summary>
public static class Crypto
{
    /// <summary>
    /// HMAC-SHA256 of the ASCII bytes of <paramref name="data"/> keyed with the ASCII bytes of
    /// <paramref name="key"/> (characters outside ASCII count as '?'), as padded Base64 (44 characters).
    /// </summary>
    public static string GetHMAC(string key, string data)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(data);
        byte[] hash = HMACSHA256.HashData(Encoding.ASCII.GetBytes(key), Encoding.ASCII.GetBytes(data));
        return Convert.ToBase64String(hash);
    }
}
