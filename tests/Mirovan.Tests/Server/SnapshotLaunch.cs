using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Server;
using VLCore.Utils;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Tests.Server;

/// <summary>
/// A game host with real data and resource folders, in which server clients are started as
/// launches of the application would start them: same version, an update, a first installation. The
/// harness's folder holds the shipped resources; the host keeps its own data folder.
/// </summary>
internal sealed class SnapshotLaunch : TestHost
{
    public SnapshotLaunch()
        : base("mirovan-resources-")
    {
        Start();
    }

    public string DataFolder => Host.Device.PersistentDataPath;

    public VLServer.Server.Server? Server { get; private set; }

    public ServerCache Cache => Server!.GetServerCache();

    public string FilePath(string name) => Path.Combine(DataFolder, name);

    public static void RegisterTypes()
    {
        ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<LevelOrder>(LevelOrder.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<SnapshotShelf>("shelf");
        ServerObjectFactory.RegisterType<SnapshotBank>("bank");
    }

    /// <summary>Starts a server client as a launch does; <paramref name="storedVersion"/> null leaves the identity as stored.</summary>
    public VLServer.Server.Server Launch(string? storedVersion = "same", bool frozen = false)
    {
        RegisterTypes();
        if (storedVersion != null)
        {
            DevicePreferences.SetString("authInstallId", "install");
            DevicePreferences.SetString("authGameEditionVersion", storedVersion == "same" ? Application.GetApplicationVersion() : storedVersion);
            DevicePreferences.SetInt("freezeRequests", frozen ? 1 : 0);
        }

        Server = new VLServer.Server.Server();
        Server.Initialise(null);
        return Server;
    }

    /// <summary>Caches the documents in the running client and writes a snapshot of them.</summary>
    public void WriteSnapshot(params ServerObjectDocument[] documents)
    {
        foreach (ServerObjectDocument document in documents)
        {
            document.SetWriteToDisk();
            Cache.SetObject(document.objectID!, document);
        }

        Cache.WriteOutSerializeCache(false);
    }

    /// <summary>Ships a baked snapshot of the documents.</summary>
    public void ShipBaked(params ServerObjectDocument[] documents)
    {
        RegisterTypes();
        var root = new ServerCache.CacheSerializer();
        foreach (ServerObjectDocument document in documents)
        {
            root.cacheObjects[document.objectID!] = document;
        }

        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(root);
        File.WriteAllBytes(Path.Combine(Folder, "Configs", "pellix_cache_serialized.bytes"), CacheSnapshotFile.Frame(buffer, 0));
    }

    public void ShipResource(string path, string text) => File.WriteAllText(Path.Combine(Folder, path), text);

    public static Level NewLevel(string id, string name) => new() { objectID = id, objectType = Level.OBJECT_TYPE, levelName = name };

    public static SnapshotBank NewBank(string id, string type, int coins) =>
        new() { objectID = id, objectType = type, balances = new() { ["coins"] = coins } };

    /// <summary>The documents a snapshot file holds, by id.</summary>
    public ServerCache.CacheSerializer ReadFile(string name) =>
        CacheSnapshotSerializer.Deserialise(new MemoryStream(CacheSnapshotFile.Unframe(File.ReadAllBytes(FilePath(name)))))!;

    protected override GameHost Launch()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "Configs", "Diffs"));
        return new GameHost(new GameHostOptions { ResourcesFolder = Folder });
    }
}
