namespace Mirovan.Engine.Core;

/// <summary>
/// Resources of the current host by resource path ("Prefabs/Popups/InfoPopUp"): assets,
/// templates, text and bytes registered in code, and text and bytes shipped in the host's
/// resources folder (a file matches its path with any extension). A template asks for a
/// component type answers with its root's component. Loading a path that holds nothing answers
/// null.
/// </summary>
public static class Resources
{
    private static ResourceStore Store => GameObject.RequireWorld().m_resources;

    /// <summary>How many times <see cref="UnloadUnusedAssets"/> has run on the current host.</summary>
    public static int unloadUnusedAssetsCount => GameHost.Current?.World.m_resources.UnloadUnusedCount ?? 0;

    /// <summary>Registers an asset (any object, a template included) under a resource path; several assets of different types may share one.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(asset);
        Store.Register(path, asset);
    }

    /// <summary>Registers a text resource (read back as a <see cref="TextAsset"/>).</summary>
    public static void RegisterText(string path, string text) => Register(path, new TextAsset(LastPart(path), text));

    /// <summary>Registers a binary resource (read back as a <see cref="TextAsset"/>).</summary>
    public static void RegisterBytes(string path, byte[] bytes) => Register(path, new TextAsset(LastPart(path), bytes));

    /// <summary>The first asset at <paramref name="path"/> that is a <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string path)
        where T : class => GameHost.Current?.World.m_resources.Load<T>(path);

    public static object? Load(string path) => Load<object>(path);

    /// <summary>Every asset of type <typeparamref name="T"/> at or below <paramref name="folder"/>, ordered by resource path.</summary>
    public static T[] LoadAll<T>(string folder)
        where T : class => GameHost.Current is { } host ? [.. host.World.m_resources.LoadAll<T>(folder)] : [];

    /// <summary>The first asset of type <typeparamref name="T"/> in <paramref name="folder"/> (by resource path), or null.</summary>
    public static T? LoadFirst<T>(string folder)
        where T : class
    {
        List<T>? all = GameHost.Current?.World.m_resources.LoadAll<T>(folder);
        return all is { Count: > 0 } ? all[0] : null;
    }

    /// <summary>
    /// Loads the first <typeparamref name="T"/> at <paramref name="path"/> asynchronously. The
    /// store answers from memory or the shipped folder, so the request is done when it returns.
    /// </summary>
    public static ResourceRequest LoadAsync<T>(string path)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new ResourceRequest();
        request.Finish(Load<T>(path));
        return request;
    }

    /// <summary>Releases loaded resources nothing registered holds (the cached shipped files). Done at once.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        Store.UnloadUnused();
        var operation = new AsyncOperation(default);
        operation.Complete();
        return operation;
    }

    private static string LastPart(string path)
    {
        string key = ResourceStore.Normalize(path);
        return key[(key.LastIndexOf('/') + 1)..];
    }
}
