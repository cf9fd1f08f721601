using System.Globalization;

namespace Mirovan.Server;

/// <summary>
/// The shipped list of diff versions: one application version a line, each one to four
/// dot-separated non-negative whole numbers. Versions compare part by part; a missing part counts
/// lower than any present one, so 1.2.0 is greater than 1.2.
/// </summary>
public static class DiffVersions
{
    /// <summary>The versions of the list greater than <paramref name="stored"/>, in list order; none when the stored text is not a version.</summary>
    public static List<string> NewerThan(string? listText, string stored)
    {
        var newer = new List<string>();
        if (string.IsNullOrEmpty(listText) || Parse(stored) is not { } storedParts)
        {
            return newer;
        }

        foreach (string raw in listText.Split('\n'))
        {
            string line = raw.Trim();
            if (Parse(line) is { } parts && Compare(parts, storedParts) > 0)
            {
                newer.Add(line);
            }
        }

        return newer;
    }

    /// <summary>The parts of a version text; null when the text is not a version.</summary>
    public static long[]? Parse(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }

        string[] pieces = text.Split('.');
        if (pieces.Length > 4)
        {
            return null;
        }

        var parts = new long[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (pieces[i].Length == 0 || !pieces[i].All(char.IsAsciiDigit)
                || !long.TryParse(pieces[i], NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                return null;
            }
        }

        return parts;
    }

    public static int Compare(long[] left, long[] right)
    {
        ArgumentNullException.ThrowIfNull(left);
        ArgumentNullException.ThrowIfNull(right);
        for (int i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            if (i >= left.Length)
            {
                return -1;
            }

            if (i >= right.Length)
            {
                return 1;
            }

            int order = left[i].CompareTo(right[i]);
            if (order != 0)
            {
                return order;
            }
        }

        return 0;
    }
}
