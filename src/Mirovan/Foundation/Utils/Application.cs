using System.Globalization;
using System.Reflection;

namespace VLCore.Utils;

/// <summary>
/// The application's built-in version text and helpers to cut and compare versions. The version is the build's
/// own (the <c>Version</c> property of <c>Directory.Build.props</c>), read back from this assembly.
/// </summary>
public static class Application
{
    private static readonly string VERSION = ReadBuildVersion();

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

    /// <summary>The assembly's informational version without any "+" build metadata; its assembly version when it has none.</summary>
    private static string ReadBuildVersion()
    {
        Assembly assembly = typeof(Application).Assembly;
        string? version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(version))
        {
            return assembly.GetName().Version?.ToString() ?? "0.0.0.0";
        }

        int metadata = version.IndexOf('+', StringComparison.Ordinal);
        return metadata < 0 ? version : version[..metadata];
    }

    private static long ParsePart(string part) =>
        long.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value) ? value : 0;
}
