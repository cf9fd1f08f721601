using System.Globalization;

namespace VLCore.Utils;

/// <summary>The application's built-in version text and helpers to cut and compare versions.</summary>
public static class Application
{
    private const string VERSION = "1.2.0.927";

    public static string GetApplicationVersion() => VERSION;

    /// <summary>
    /// The first <paramref name="depth"/> dot-separated parts of the version; missing parts are filled with
    /// ".0", and a depth of 0 or less gives the first part.
    /// </summary>
    public static string GetApplicationVersion(int depth)
    {
        string[] parts = VERSION.Split('.');
        int wanted = System.Math.Max(depth, 1);
        var result = new List<string>(wanted);
        for (int i = 0; i < wanted; i++)
        {
            result.Add(i < parts.Length ? parts[i] : "0");
        }

        return string.Join(".", result);
    }

    /// <summary>
    /// True when <paramref name="version"/> comes before <paramref name="versionToCompare"/>, comparing the
    /// dot-separated parts as numbers over the parts of the second text. A missing or non-numeric part counts
    /// as 0.
    /// </summary>
    public static bool PrecedesVersion(string version, string versionToCompare)
    {
        string[] left = (version ?? string.Empty).Split('.');
        string[] right = (versionToCompare ?? string.Empty).Split('.');
        for (int i = 0; i < right.Length; i++)
        {
            long a = i < left.Length ? ParsePart(left[i]) : 0;
            long b = ParsePart(right[i]);
            if (a != b)
            {
                return b > a;
            }
        }

        return false;
    }

    private static long ParsePart(string part) =>
        long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
}
