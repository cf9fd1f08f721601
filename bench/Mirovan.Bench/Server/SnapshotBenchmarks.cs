using BenchmarkDotNet.Attributes;
using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Bench.Server;

/// <summary>
/// The cache snapshot of 10,000 documents (levels and players, a tenth of them players with an
/// acquisition record): serialising, framing (serialise and gzip, as a snapshot write does) and
/// reading a framed file back (unframe, decode, map). The sizes are printed at set-up.
/// </summary>
[MemoryDiagnoser]
public class SnapshotBenchmarks
{
    public const int DOCUMENTS = 10_000;

    private GameHost m_host = null!;
    private ServerCache.CacheSerializer m_root = null!;
    private byte[] m_framed = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new GameHost(new GameHostOptions());
        ServerObjectFactory.RegisterType<Level>(Level.OBJECT_TYPE);
        ServerObjectFactory.RegisterType<Player>("player");
        m_root = new ServerCache.CacheSerializer();
        for (int i = 0; i < DOCUMENTS; i++)
        {
            string id = "doc_" + i;
            m_root.cacheObjects[id] = i % 10 == 0
                ? new Player
                {
                    objectID = id,
                    objectType = "player",
                    country = "SI",
                    lastActive = 1_700_000_000_000 + i,
                    acquisition = [new Player.Acquisition { source = "store", campaign = "launch" }],
                    updatedOn = i,
                }
                : new Level
                {
                    objectID = id,
                    objectType = Level.OBJECT_TYPE,
                    levelName = "Level " + i,
                    levelType = "standard",
                    clientID = "level_" + i,
                    category = "city",
                    hqPrefabID = "hq_" + (i % 4),
                    updatedOn = i,
                };
        }

        m_framed = Frame();
        using MemoryStream serialised = CacheSnapshotSerializer.Serialise(m_root);
        Console.WriteLine("// snapshot of " + DOCUMENTS + " documents: " + serialised.Length + " bytes serialised, buffer "
            + serialised.Capacity + " bytes, " + m_framed.Length + " bytes framed");
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    public long Serialise()
    {
        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(m_root);
        return buffer.Length;
    }

    [Benchmark]
    public int WriteFramed() => Frame().Length;

    [Benchmark]
    public int ReadFramed()
    {
        byte[] content = CacheSnapshotFile.Unframe(m_framed);
        return CacheSnapshotSerializer.Deserialise(new MemoryStream(content))!.cacheObjects.Count;
    }

    private byte[] Frame()
    {
        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(m_root);
        return CacheSnapshotFile.Frame(buffer, 0);
    }
}
