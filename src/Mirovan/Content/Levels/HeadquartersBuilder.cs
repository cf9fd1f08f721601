/*
 * Builds a headquarters template from its layout. The shared scene builder makes the broken
 * building on the headquarters tag and layer, then the MainEvil component is added to the root and
 * given the looping smoke effects spread along the roof.
 */
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Content;

/// <summary>
/// Turns a headquarters layout into its template: a pre-broken building whose pieces are on "Evil" /
/// "EvilMask", with the headquarters component on its root and smoke on its roof.
/// </summary>
public static class HeadquartersBuilder
{
    public static string TemplateName(HeadquartersLayout layout) => "HQ_" + (layout ?? throw new ArgumentNullException(nameof(layout))).ClientId;

    public static MainEvil Build(HeadquartersLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var materials = new LevelMaterials(TemplateName(layout));
        // Copies the building with its position set to zero, since the template must stand at its
        // own origin and be placed by the level.
        var building = new BuildingLayout(Vector3.zero, layout.Building.Columns, layout.Building.Layers, layout.Building.Rows, layout.Building.ChunkSize, layout.Building.CoinMultiplier, layout.Building.Setback);
        GameObject root = LevelSceneBuilder.BuildBuilding(null, TemplateName(layout), building, materials, Tags.EVIL, Layers.EVIL_MASK_INT, rootComponents: 3);
        MainEvil hq = root.AddComponent<MainEvil>();

        float span = building.Columns * building.ChunkSize.x;
        for (int i = 0; i < layout.SmokeColumns; i++)
        {
            var smoke = new GameObject(string.Create(CultureInfo.InvariantCulture, $"Smoke_{i}"), root.transform);
            // Spreads the smoke evenly over the middle 60 percent of the width. With a span of 10
            // and three columns, x is -3, 0 and 3. A single column is centred separately, because
            // the formula would divide zero by zero.
            float x = layout.SmokeColumns == 1 ? 0f : (-0.5f + (i / (float)(layout.SmokeColumns - 1))) * span * 0.6f;
            // One unit above the full height, so the smoke starts clear of the top chunks.
            smoke.transform.localPosition = new Vector3(x, building.Height + 1f, 0f);
            ParticleSystem particles = smoke.AddComponent<ParticleSystem>();
            particles.main.loop = true;
            particles.main.duration = 2f;
            particles.main.startLifetime = 3f;
            particles.main.startSize = 1.5f;
            hq.Particles.Add(particles);
        }

        return hq;
    }
}
