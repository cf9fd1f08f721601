/*
 * Helpers over a header dictionary that the caller owns; Request and Response both delegate their
 * header methods here. Lookups normalise only the name they are given, so stored keys must already
 * be normalised, as Named makes them.
 */
namespace HTTP;

/// <summary>The header operations shared by requests and responses: names lower-cased and trimmed.</summary>
internal static class HeaderMap
{
    public static string First(Dictionary<string, List<string>> headers, string name)
    {
        // A name whose list is empty reads as "", just like a missing one.
        return headers.TryGetValue(Normalise(name), out List<string>? values) && values.Count > 0 ? values[0] : "";
    }

    public static List<string> All(Dictionary<string, List<string>> headers)
    {
        var lines = new List<string>();
        foreach (KeyValuePair<string, List<string>> header in headers)
        {
            foreach (string value in header.Value)
            {
                lines.Add(header.Key + ": " + value);
            }
        }

        return lines;
    }

    /// <summary>
    /// Returns the live list, and stores an empty one for an unknown name, so even a read can add a
    /// key. Request.AddHeader and SetHeader rely on this to write through the result.
    /// </summary>
    public static List<string> Named(Dictionary<string, List<string>> headers, string name)
    {
        string key = Normalise(name);
        if (!headers.TryGetValue(key, out List<string>? values))
        {
            values = [];
            headers[key] = values;
        }

        return values;
    }

    private static string Normalise(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.ToLowerInvariant().Trim();
    }
}
