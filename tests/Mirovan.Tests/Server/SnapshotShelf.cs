/*
 * Supplies a document that mixes dictionaries, decimals, nested objects, and arrays with nullable
 * elements or rows.
 */
using VLServer.Requests;

namespace Mirovan.Tests.Server;

/// <summary>A document with every member kind a cache snapshot holds.</summary>
public class SnapshotShelf : ServerObjectDocument
{
    public Dictionary<string, int>? balances;
    public decimal price;
    public SnapshotRule?[]? rules;
    public long[]?[]? stamps;
    public int[]? codes;
    public float[]? rates;
    public string?[]? tags;
    public SnapshotRule? main;
    public System.Collections.Hashtable? customSettings;
    public int count = 7;

    /// <summary>
    /// Only balances and count get JSON keys beside the header; the other fields are left unbound.
    /// </summary>
    protected override void AddMappings()
    {
        base.AddMappings();
        AddMapping("balances", () => balances, false);
        AddMapping("count", () => count, false);
    }
}
