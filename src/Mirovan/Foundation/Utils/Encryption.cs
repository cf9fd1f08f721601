using System.Security.Cryptography;
using System.Text;

namespace VLCore.Utils;

/// <summary>Digests that name files and tell identifiers apart.</summary>
public static class Encryption
{
    /// <summary>The MD5 of the ASCII bytes of the text (characters outside ASCII count as '?'), as 32 upper-case hex digits.</summary>
    public static string CalculateMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
#pragma warning disable CA5351 // MD5 names files and tells ids apart here; it protects nothing.
        byte[] hash = MD5.HashData(Encoding.ASCII.GetBytes(input));
#pragma warning restore CA5351
        return Convert.ToHexString(hash);
    }
}
