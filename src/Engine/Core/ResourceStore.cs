/*
 * Looks assets up by normalized path key, first among the registrations in memory and then, for
 * types a TextAsset can satisfy, in the shipped folder. Load and LoadAll reach the disk through
 * LoadFromDisk, which finds the file, reads it and keeps the outcome until UnloadUnused clears the
 * cache. Keys and non-empty folder prefixes become file system paths through SafeFullPath. The
 * public entry points normalize their argument once, and the private helpers expect a key already
 * in that form.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Core;

/// <summary>
/// The host's resources: assets registered in code under resource paths, and text and bytes read
/// from the shipped resources folder on disk. Paths use "/" and no extension ("Configs/Diffs/3");
/// a file on disk matches its path with any extension. Paths that would leave the shipped folder
/// are refused, and so is a file that is no regular file of at most <see cref="ShippedResources.MaxFileBytes"/>.
/// </summary>
internal sealed class ResourceStore
{
    /// <summary>
    /// Null means there is no shipped folder: disk lookups then find nothing, and only
    /// registrations answer.
    /// </summary>
    private readonly string? m_root;
    /// <summary>
    /// Each list keeps registration order, which decides the asset Load returns when several fit.
    /// Ordinal keys make paths case-sensitive.
    /// </summary>
    private readonly Dictionary<string, List<object>> m_registered = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records a failed lookup, so a missing or unreadable file is not searched for
    /// again until the cache is cleared.
    /// </summary>
    private readonly Dictionary<string, TextAsset?> m_diskCache = new(StringComparer.Ordinal);

    /// <summary>
    /// A non-null root must be a full path in the form Path.GetFullPath gives, because SafeFullPath
    /// compares resolved paths with it character by character.
    /// </summary>
    internal ResourceStore(string? root)
    {
        m_root = root;
    }

    internal int UnloadUnusedCount { get; private set; }

    /// <summary>
    /// Gives registration and lookup the same key: " \Configs\Diffs/3/ " becomes "Configs/Diffs/3".
    /// Case and inner spaces are kept.
    /// </summary>
    internal static string Normalize(string path)
    {
        string p = path.Replace('\\', '/').Trim();
        return p.Trim('/');
    }

    /// <summary>
    /// Adds to the path's list and never replaces, so an earlier asset of a fitting type keeps
    /// winning in Load.
    /// </summary>
    internal void Register(string path, object asset)
    {
        string key = Normalize(path);
        if (!m_registered.TryGetValue(key, out List<object>? assets))
        {
            assets = [];
            m_registered[key] = assets;
        }

        assets.Add(asset);
    }

    internal T? Load<T>(string path)
        where T : class
    {
        string key = Normalize(path);
        if (m_registered.TryGetValue(key, out List<object>? assets))
        {
            foreach (object asset in assets)
            {
                T? match = As<T>(asset);
                if (match is not null)
                {
                    return match;
                }
            }
        }

        // Reached also when the path is registered but nothing there fits T. Types a TextAsset
        // cannot satisfy skip the disk altogether.
        return typeof(T).IsAssignableFrom(typeof(TextAsset)) ? LoadFromDisk(key) as T : null;
    }

    /// <summary>Every asset of type T at or below <paramref name="folder"/>, ordered by path (ordinal), then registration.</summary>
    internal List<T> LoadAll<T>(string folder)
        where T : class
    {
        string prefix = Normalize(folder);
        var found = new List<(string Path, T Asset)>();
        foreach ((string key, List<object> assets) in m_registered)
        {
            if (!IsUnder(key, prefix))
            {
                continue;
            }

            foreach (object asset in assets)
            {
                T? match = As<T>(asset);
                if (match is not null)
                {
                    found.Add((key, match));
                }
            }
        }

        if (typeof(T).IsAssignableFrom(typeof(TextAsset)))
        {
            foreach (string key in DiskPathsUnder(prefix))
            {
                // A registered key hides the shipped file of the same path, so one path does not
                // contribute from both sources.
                if (!m_registered.ContainsKey(key) && LoadFromDisk(key) is T text)
                {
                    found.Add((key, text));
                }
            }
        }

        // A stable sort keeps registration order within one path.
        var ordered = new List<T>(found.Count);
        foreach ((string _, T asset) in found.OrderBy(f => f.Path, StringComparer.Ordinal))
        {
            ordered.Add(asset);
        }

        return ordered;
    }

    /// <summary>
    /// Registrations stay. Later loads read the disk again and create new TextAsset objects, and
    /// earlier failures are retried.
    /// </summary>
    internal void UnloadUnused()
    {
        m_diskCache.Clear();
        UnloadUnusedCount++;
    }

    /// <summary>
    /// The slash test keeps matches on whole segments: "Configs" covers "Configs/Diffs" but not
    /// "ConfigsOld". The length test must come first, as it guards the index.
    /// </summary>
    private static bool IsUnder(string key, string prefix) =>
        prefix.Length == 0 || key == prefix || (key.Length > prefix.Length && key[prefix.Length] == '/' && key.StartsWith(prefix, StringComparison.Ordinal));

    private static T? As<T>(object asset)
        where T : class
    {
        if (asset is T direct)
        {
            return direct;
        }

        // A template answers a component type with its root's component, as engines do.
        return asset is GameObject template && !typeof(T).IsAssignableFrom(typeof(GameObject)) ? template.GetComponent<T>() : null;
    }

    private TextAsset? LoadFromDisk(string key)
    {
        // An empty key names the root itself, which SafeFullPath would refuse with a logged error.
        if (m_root is null || key.Length == 0)
        {
            return null;
        }

        if (m_diskCache.TryGetValue(key, out TextAsset? cached))
        {
            return cached;
        }

        TextAsset? asset = null;
        string? file = FindFile(key);
        if (file is not null)
        {
            try
            {
                if (DataFileReader.ReadOrNull(file, ShippedResources.MaxFileBytes) is { } bytes)
                {
                    // The asset is named after the last segment, "3" for "Configs/Diffs/3";
                    // without a slash, LastIndexOf gives -1 and the whole key is used.
                    asset = new TextAsset(key[(key.LastIndexOf('/') + 1)..], bytes);
                }
            }
            catch (IOException e)
            {
                Log.Error($"Resource \"{key}\" could not be read: {e.Message}");
            }
            catch (UnauthorizedAccessException e)
            {
                Log.Error($"Resource \"{key}\" could not be read: {e.Message}");
            }
        }

        // Failures are stored too, so a read error is logged once per key until the cache is
        // cleared.
        m_diskCache[key] = asset;
        return asset;
    }

    private string? FindFile(string key)
    {
        string? full = SafeFullPath(key);
        if (full is null)
        {
            return null;
        }

        // An exact file name wins, so a key that spells out its extension also works.
        if (File.Exists(full))
        {
            return full;
        }

        string? directory = Path.GetDirectoryName(full);
        if (directory is null || !Directory.Exists(directory))
        {
            return null;
        }

        string stem = Path.GetFileName(full);
        string[] candidates = Directory.GetFiles(directory, stem + ".*");
        // Directory listing order is not guaranteed; sorting makes "3.bytes" win over "3.json"
        // everywhere.
        Array.Sort(candidates, StringComparer.Ordinal);
        foreach (string candidate in candidates)
        {
            // The pattern "3.*" also matches "3.old.json", whose name without its last extension
            // is "3.old", so it is passed over.
            if (Path.GetFileNameWithoutExtension(candidate) == stem)
            {
                return candidate;
            }
        }

        return null;
    }

    private List<string> DiskPathsUnder(string prefix)
    {
        var keys = new List<string>();
        if (m_root is null)
        {
            return keys;
        }

        string? folder = prefix.Length == 0 ? m_root : SafeFullPath(prefix);
        if (folder is null || !Directory.Exists(folder))
        {
            return keys;
        }

        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(m_root, file).Replace('\\', '/');
            string withoutExtension = Path.ChangeExtension(relative, null) ?? relative;
            // Files differing only in extension share one key, and LoadFromDisk picks among them.
            if (!keys.Contains(withoutExtension))
            {
                keys.Add(withoutExtension);
            }
        }

        return keys;
    }

    /// <summary>The file path of a resource key inside the shipped folder, or null (logged) when the key would lead outside it.</summary>
    private string? SafeFullPath(string key)
    {
        if (m_root is null)
        {
            return null;
        }

        bool unsafeKey = Path.IsPathRooted(key) || key.Contains(':');
        foreach (string part in key.Split('/'))
        {
            // Compares whole segments, so a name such as "a..b" passes.
            unsafeKey |= part is ".." or ".";
        }

        string full = Path.GetFullPath(Path.Combine(m_root, key));
        // The trailing separator stops a sibling folder such as "res2" from passing as inside
        // "res".
        string rootWithSeparator = m_root.EndsWith(Path.DirectorySeparatorChar) ? m_root : m_root + Path.DirectorySeparatorChar;
        if (unsafeKey || !full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
        {
            Log.Error($"Resource path \"{key}\" leads outside the shipped resources and is refused");
            return null;
        }

        return full;
    }
}
