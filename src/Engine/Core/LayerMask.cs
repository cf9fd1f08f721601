namespace Mirovan.Engine.Core;

/// <summary>
/// A set of layers as a 32-bit mask, and the table of the 32 layer names. Layer 0 is "Default",
/// 2 "Ignore Raycast", 4 "Water" and 5 "UI"; content names the others with
/// <see cref="SetLayerName"/> after the host is created (a new host restores these defaults).
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    private static readonly string[] s_names = new string[LayerCount];

    public int value;

    static LayerMask()
    {
        ResetNames();
        StaticState.Register(ResetNames);
    }

    public LayerMask(int value)
    {
        this.value = value;
    }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The layer named <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        for (int i = 0; i < LayerCount; i++)
        {
            if (s_names[i].Length > 0 && s_names[i] == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer; empty for an unnamed layer or one outside 0..31.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < LayerCount ? s_names[layer] : string.Empty;

    /// <summary>The mask of the named layers; names that no layer has are ignored.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string layerName in layerNames)
        {
            int layer = NameToLayer(layerName);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }

        return mask;
    }

    /// <summary>Names a layer (an empty name clears it). Layers outside 0..31 are refused with an error.</summary>
    public static void SetLayerName(int layer, string layerName)
    {
        if (layer is < 0 or >= LayerCount)
        {
            Log.Error($"Layer {layer} is outside 0..31 and cannot be named \"{layerName}\"");
            return;
        }

        s_names[layer] = layerName ?? string.Empty;
    }

    public static LayerMask FromLayer(int layer) => new(layer is >= 0 and < LayerCount ? 1 << layer : 0);

    public readonly bool Contains(int layer) => layer is >= 0 and < LayerCount && (value & (1 << layer)) != 0;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => value;

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";

    private static void ResetNames()
    {
        Array.Fill(s_names, string.Empty);
        s_names[0] = "Default";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
    }
}
