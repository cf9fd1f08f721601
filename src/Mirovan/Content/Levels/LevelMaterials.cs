/*
 * Makes four plain-coloured materials once per instance; the scene builder hands the same objects
 * to all matching renderers, so changing one recolours them together.
 */
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;

namespace Mirovan.Content;

/// <summary>The shared materials of one built level (or headquarters).</summary>
internal sealed class LevelMaterials
{
    public LevelMaterials(string name)
    {
        Ground = new Material(name + "_Ground") { color = new Color(0.35f, 0.45f, 0.3f, 1f) };
        Pad = new Material(name + "_LaunchPad") { color = Color.gray };
        Chunk = new Material(name + "_Chunk") { color = new Color(0.75f, 0.72f, 0.68f, 1f) };
        Solid = new Material(name + "_Facade") { color = new Color(0.8f, 0.78f, 0.74f, 1f) };
    }

    public Material Ground { get; }

    public Material Pad { get; }

    public Material Chunk { get; }

    /// <summary>
    /// Worn by a building's one-piece model, while Chunk goes on its pieces, whose renderers start
    /// disabled.
    /// </summary>
    public Material Solid { get; }
}
