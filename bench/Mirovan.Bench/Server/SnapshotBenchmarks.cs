using System.Formats.Nrbf;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using GameRequests;
using Mirovan.Engine.Core;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Bench.Server;

/// <summary>
/// The cache snapshot of 10,000 documents (levels and players, a tenth of them players with an
/// acquisition record): serialising, framing (serialise and gzip, as a snapshot write does) and
/// reading a framed file back (unframe, decode, map). The sizes are printed at set-up. Beside them, in their
/// categories, the baselines on the same bytes: System.Formats.Nrbf's own decode of the serialised snapshot
/// (against the snapshot's read of it) and gzip alone at the same level (against the framed write).
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class SnapshotBenchmarks
{
    public const int DOCUMENTS = 10_000;

    private GameHost m_host = null!;
    private ServerCache.CacheSerializer m_root = null!;
    private byte[] m_framed = null!;
    private byte[] m_serialised = null!;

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
        m_serialised = CacheSnapshotFile.Unframe(m_framed);
        Console.WriteLine("// snapshot of " + DOCUMENTS + " documents: " + serialised.Length + " bytes serialised, buffer "
            + serialised.Capacity + " bytes, " + m_framed.Length + " bytes framed");
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    [Benchmark]
    [BenchmarkCategory("Write")]
    public long Serialise()
    {
        using MemoryStream buffer = CacheSnapshotSerializer.Serialise(m_root);
        return buffer.Length;
    }

    [Benchmark]
    [BenchmarkCategory("Write")]
    public int WriteFramed() => Frame().Length;

    /// <summary>The framed write as the cache makes it: the records deflated on a second thread while they are written.</summary>
    [Benchmark]
    [BenchmarkCategory("Write")]
    public int WriteFramedPiped() => CacheSnapshotSerializer.SerialiseFramed(m_root, 0).Length;

    /// <summary>The baseline of a write: gzip alone (deflate level 6, as the frame uses) over the serialised bytes.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Write")]
    public long GzipAlone()
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, new ZLibCompressionOptions { CompressionLevel = 6 }, leaveOpen: true))
        {
            gzip.Write(m_serialised);
        }

        return output.Length;
    }

    /// <summary>The read of the serialised bytes into the cache's documents (no gzip).</summary>
    [Benchmark]
    [BenchmarkCategory("Read")]
    public int ReadSerialised() => CacheSnapshotSerializer.Deserialise(new MemoryStream(m_serialised))!.cacheObjects.Count;

    /// <summary>The baseline of a read: System.Formats.Nrbf's decode of the same bytes.</summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Read")]
    public SerializationRecord NrbfDecode() => NrbfDecoder.Decode(new MemoryStream(m_serialised), leaveOpen: false);

    [Benchmark]
    [BenchmarkCategory("Read")]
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
