/*
 * Times decoding and encoding of one JSON document by three codecs: JsonNode, JsonSerializer and
 * JSON. Setup loads or builds the text and decodes it once with each codec, so an encode benchmark
 * writes the tree of its own codec with no parsing in the timing. Grouping by category and
 * parameter gives each document one JsonNode baseline for decoding and another for encoding.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VLCore.Utils;

namespace Mirovan.Bench.Foundation;

/// <summary>
/// The SDK's and the server's JSON codecs beside System.Text.Json's node model (the baseline) on the shipped
/// settings document, the shipped level list and a 1 MB mixed document, decode and encode grouped apart.
/// </summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
public class CodecBenchmarks
{
    private string m_text = string.Empty;
    private object? m_sdkDecoded;
    private object? m_serverDecoded;
    private JsonNode? m_node;

    [Params("settings", "level list", "mixed 1 MB")]
    public string Document { get; set; } = "settings";

    [GlobalSetup]
    public void Setup()
    {
        string resources = Path.Combine(AppContext.BaseDirectory, "Resources");
        // A name without its own arm falls through to the generated text, so a new Params value
        // needs an arm here or it measures the mixed document.
        m_text = Document switch
        {
            "settings" => File.ReadAllText(Path.Combine(resources, "Settings", "DefaultGameSettings.json")),
            "level list" => File.ReadAllText(Path.Combine(resources, "Levels", "LevelList.json")),
            _ => SettingsDocument.Build(1024 * 1024),
        };

        // JsonSerializer comes from VLCore.Utils; importing System.Text.Json as well would make
        // the name ambiguous.
        m_sdkDecoded = JsonSerializer.JsonDecode(m_text);
        m_serverDecoded = JSON.JsonDecode(m_text);
        m_node = JsonNode.Parse(m_text);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decode")]
    public JsonNode? DecodeJsonNode() => JsonNode.Parse(m_text);

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public object? DecodeSdk() => JsonSerializer.JsonDecode(m_text);

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public object? DecodeServer() => JSON.JsonDecode(m_text);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Encode")]
    public string EncodeJsonNode() => m_node!.ToJsonString();

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public string? EncodeSdk() => JsonSerializer.JsonEncode(m_sdkDecoded, false);

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public string? EncodeServer() => JSON.JsonEncode(m_serverDecoded);
}
