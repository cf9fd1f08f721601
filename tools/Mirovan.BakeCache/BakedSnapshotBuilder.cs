using Mirovan.Foundation;
using System.Collections;
using GameRequests;
using VLServer.Requests;
using VLServer.Server;

using Mirovan.Server;

namespace Mirovan.BakeCache;

/// <summary>
/// Builds the baked cache snapshot shipped as "Configs/pellix_cache_serialized" from the source
/// documents kept as JSON text among the resources: the default settings document and the level
/// list. Each source holds one document or an array of documents, each with "object_id" and a
/// registered "object_type"; each document is stored under its object id. The file's gzip header
/// carries modification time 0, so the same sources give the same snapshot.
/// </summary>
public static class BakedSnapshotBuilder
{
    /// <summary>The source documents, as paths below the resources folder.</summary>
    public static readonly string[] SOURCES = ["Settings/DefaultGameSettings.json", "Levels/LevelList.json"];

    /// <summary>Where the baked snapshot lives below the resources folder.</summary>
    public const string OUTPUT = ServerCache.BAKED_SNAPSHOT + ".bytes";

    /// <summary>The snapshot of the documents of the source texts, framed as the shipped file.</summary>
    public static byte[] Build(IEnumerable<string> sourceTexts)
    {
        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(BuildSnapshot(sourceTexts));
        return CacheSnapshotFile.Frame(buffer, 0);
    }

    /// <summary>The snapshot of the source documents under <paramref name="resourcesFolder"/>.</summary>
    public static byte[] BuildFromResources(string resourcesFolder)
    {
        ArgumentNullException.ThrowIfNull(resourcesFolder);
        return Build(SOURCES.Select(source => File.ReadAllText(Path.Combine(resourcesFolder, source))));
    }

    public static ServerCache.CacheSerializer BuildSnapshot(IEnumerable<string> sourceTexts)
    {
        ArgumentNullException.ThrowIfNull(sourceTexts);
        ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<LevelOrder>(LevelOrder.OBJECT_TYPE);
        SdkServerObjects.RegisterTypes();
        var root = new ServerCache.CacheSerializer();
        foreach (string text in sourceTexts)
        {
            object? decoded = JSON.JsonDecode(text) ?? throw new InvalidDataException("A source text is not JSON");
            IEnumerable<object?> documents = decoded is ArrayList list ? list.Cast<object?>() : [decoded];
            foreach (object? entry in documents)
            {
                if (entry is not Hashtable table || table["object_id"] is not string id || id.Length == 0)
                {
                    throw new InvalidDataException("Every source document needs an \"object_id\"");
                }

                ServerObjectDocument document = ServerObjectFactory.CreateInstance(table["object_type"] as string)
                    ?? throw new InvalidDataException("The document " + id + " has no registered \"object_type\"");
                document.ParseResponse(table, true);
                if (!root.cacheObjects.TryAdd(id, document))
                {
                    throw new InvalidDataException("The document id " + id + " is used twice");
                }
            }
        }

        return root;
    }
}
