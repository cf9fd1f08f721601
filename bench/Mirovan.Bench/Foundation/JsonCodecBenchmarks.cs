/*
 * Times two codecs, JsonSerializer and JSON, against references built on Utf8JsonTreeReader and
 * Utf8JsonTreeWriter. Setup fetches the text from JsonDocuments and decodes it once with both
 * codecs and JsonNode, which gives the encode benchmarks their trees. Four categories, split again
 * by document, each have a floor as baseline, so a ratio tells how far a codec is from its floor.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VLCore.Utils;

namespace Mirovan.Bench.Foundation;

/// <summary>
/// Both JSON codecs on the shipped settings, the shipped level list and a 1 MB one-object document, each against a
/// floor on System.Text.Json that builds or writes the same tree (<see cref="Utf8JsonTreeReader"/>,
/// <see cref="Utf8JsonTreeWriter"/>); the node model stands beside the SDK's for reference.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
public class JsonCodecBenchmarks
{
    private string m_text = string.Empty;
    private object? m_sdkTree;
    private object? m_serverTree;
    private JsonNode? m_node;

    /// <summary>
    /// JsonDocuments.Text throws on a name it does not know, so a new document needs both an entry
    /// in Names and an arm there.
    /// </summary>
    [ParamsSource(nameof(Documents))]
    public string Document { get; set; } = JsonDocuments.Settings;

    public static IEnumerable<string> Documents => JsonDocuments.Names;

    [GlobalSetup]
    public void Setup()
    {
        m_text = JsonDocuments.Text(Document);
        m_sdkTree = JsonSerializer.JsonDecode(m_text);
        m_serverTree = JSON.JsonDecode(m_text);
        m_node = JsonNode.Parse(m_text);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("DecodeSdk")]
    public object? SdkFloorDecode() => Utf8JsonTreeReader.Read(m_text, exponentMakesReal: false);

    [Benchmark]
    [BenchmarkCategory("DecodeSdk")]
    public object? SdkDecode() => JsonSerializer.JsonDecode(m_text);

    [Benchmark]
    [BenchmarkCategory("DecodeSdk")]
    public JsonNode? NodeParse() => JsonNode.Parse(m_text);

    /// <summary>
    /// With true an exponent alone makes a float, as in 1E5; with false only a point does.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("DecodeServer")]
    public object? ServerFloorDecode() => Utf8JsonTreeReader.Read(m_text, exponentMakesReal: true);

    [Benchmark]
    [BenchmarkCategory("DecodeServer")]
    public object? ServerDecode() => JSON.JsonDecode(m_text);

    /// <summary>
    /// Takes the same tree as SdkEncode, so the two differ in the writing alone.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("EncodeSdk")]
    public string SdkFloorEncode() => Utf8JsonTreeWriter.Write(m_sdkTree, server: false);

    [Benchmark]
    [BenchmarkCategory("EncodeSdk")]
    public string? SdkEncode() => JsonSerializer.JsonEncode(m_sdkTree, false);

    [Benchmark]
    [BenchmarkCategory("EncodeSdk")]
    public string NodeWrite() => m_node!.ToJsonString();

    /// <summary>
    /// The server rules add work to this floor: table keys are sorted and longs of 16 or more
    /// digits go out as reals.
    /// </summary>
    [Benchmark(Baseline = true)]
    [BenchmarkCategory("EncodeServer")]
    public string ServerFloorEncode() => Utf8JsonTreeWriter.Write(m_serverTree, server: true);

    [Benchmark]
    [BenchmarkCategory("EncodeServer")]
    public string? ServerEncode() => JSON.JsonEncode(m_serverTree);
}
