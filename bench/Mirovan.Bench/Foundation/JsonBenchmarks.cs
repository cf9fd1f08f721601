/*
 * Compares JsonSerializer from VLCore.Utils with JsonNode on one generated text of at least
 * 102,400 characters. Setup decodes that text with both, so the decode benchmarks share their
 * input while each encode benchmark writes the tree its own codec made. JsonSerializer is the
 * baseline in both categories, so the ratios tell how JsonNode fares against it.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using VLCore.Utils;

namespace Mirovan.Bench.Foundation;

/// <summary>The SDK's JSON reader and writer beside System.Text.Json's node model on a 100 KB settings document.</summary>
[MemoryDiagnoser]
[CategoriesColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class JsonBenchmarks
{
    private string m_text = string.Empty;
    private object? m_decoded;
    private JsonNode? m_node;

    [GlobalSetup]
    public void Setup()
    {
        m_text = SettingsDocument.Build(100 * 1024);
        m_decoded = JsonSerializer.JsonDecode(m_text);
        m_node = JsonNode.Parse(m_text);
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Decode")]
    public object? DecodeJsonSerializer() => JsonSerializer.JsonDecode(m_text);

    [Benchmark]
    [BenchmarkCategory("Decode")]
    public JsonNode? DecodeJsonNode() => JsonNode.Parse(m_text);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Encode")]
    public string? EncodeJsonSerializer() => JsonSerializer.JsonEncode(m_decoded, false);

    [Benchmark]
    [BenchmarkCategory("Encode")]
    public string EncodeJsonNode() => m_node!.ToJsonString();
}
