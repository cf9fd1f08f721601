using Mirovan.Engine.Core;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// The headless video decoder's knowledge, scriptable by tests: how many frames preparing takes, and
/// what a file holds. A file that exists but was not described counts as <see cref="defaultInfo"/>; a
/// file that neither exists nor was described fails to prepare. Reset with every new host.
/// </summary>
public static class VideoLibrary
{
    private static readonly Dictionary<string, VideoFileInfo> s_files = new(StringComparer.Ordinal);

    static VideoLibrary() => StaticState.Register(Reset);

    /// <summary>Frames of the host between a prepare request and the video being ready (2 unless set; negative never prepares).</summary>
    public static int framesToPrepare { get; set; } = 2;

    /// <summary>What an undescribed existing file holds: 150 frames at 30 per second, 720 × 1280.</summary>
    public static VideoFileInfo defaultInfo { get; set; } = new(150, 30f, 720, 1280);

    /// <summary>Describes a file (by its path or address as given to the player).</summary>
    public static void Describe(string url, VideoFileInfo info)
    {
        ArgumentNullException.ThrowIfNull(url);
        s_files[url] = info;
    }

    /// <summary>What the file at url holds, or none when it cannot be read.</summary>
    public static VideoFileInfo? Lookup(string? url)
    {
        if (string.IsNullOrEmpty(url))
        {
            return null;
        }

        if (s_files.TryGetValue(url, out VideoFileInfo info))
        {
            return info;
        }

        string path = url.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? url["file://".Length..] : url;
        return File.Exists(path) ? defaultInfo : null;
    }

    private static void Reset()
    {
        s_files.Clear();
        framesToPrepare = 2;
        defaultInfo = new VideoFileInfo(150, 30f, 720, 1280);
    }
}
