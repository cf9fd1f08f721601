using System.Text.Json;
using System.Text.Json.Serialization;

namespace Mirovan.Foundation;

/// <summary>Plain records (public fields) to and from JSON text, for the holders of saved lists and dictionaries.</summary>
internal static class PlainRecordJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson<T>(T record) => System.Text.Json.JsonSerializer.Serialize(record, s_options);

    /// <summary>The record read from the text; null when the text does not hold one.</summary>
    public static T? FromJson<T>(string text)
        where T : class
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<T>(text, s_options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return null;
        }
    }
}
