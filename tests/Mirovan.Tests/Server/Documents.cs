using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Mirovan.Tests.Server;

/// <summary>Documents as the backend sends them, and the protocol's HMAC computed here from its definition.</summary>
internal static class Documents
{
    public static JsonObject Thing(string id, string name, int size = 0, long updatedOn = 1000) => new()
    {
        ["object_id"] = id,
        ["object_type"] = Server.Thing.TYPE,
        ["updated_on"] = updatedOn,
        ["name"] = name,
        ["size"] = size,
    };

    /// <summary>Base64 of HMAC-SHA256 over the ASCII bytes of the data, keyed by the ASCII bytes of the key.</summary>
    public static string Hmac(string key, string data)
    {
        using var mac = new HMACSHA256(Encoding.ASCII.GetBytes(key));
        return Convert.ToBase64String(mac.ComputeHash(Encoding.ASCII.GetBytes(data)));
    }
}
