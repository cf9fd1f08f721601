using Mirovan.Engine.Core;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Run;

/// <summary>
/// A golden building that keeps its own textures: every renderer under it shares the golden material,
/// and each renderer's material slot gets its original main texture back through a property block.
/// </summary>
public class SpecialBuilding : Behaviour
{
    public Material? GoldenMaterial;

    /// <summary>The original main textures, per renderer and material slot.</summary>
    public List<PropertyBlockData> m_propertyBlockData = [];

    /// <summary>Gives every renderer under the building the golden material and keeps each slot's main texture.</summary>
    public void ChangeMaterial()
    {
        m_propertyBlockData.Clear();
        foreach (MeshRenderer meshRenderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            Material?[] materials = meshRenderer.sharedMaterials;
            var textures = new Texture2D?[materials.Length];
            for (int slot = 0; slot < materials.Length; slot++)
            {
                textures[slot] = materials[slot]?.mainTexture;
                materials[slot] = GoldenMaterial;
            }

            meshRenderer.sharedMaterials = materials;
            m_propertyBlockData.Add(new PropertyBlockData { meshRenderer = meshRenderer, materialTextures = [.. textures] });
        }

        ApplyPropertyBlocks();
    }

    protected override void Start() => ApplyPropertyBlocks();

    private void ApplyPropertyBlocks()
    {
        foreach (PropertyBlockData data in m_propertyBlockData)
        {
            if (data.meshRenderer == null || !data.meshRenderer.IsAlive)
            {
                continue;
            }

            for (int slot = 0; slot < data.materialTextures.Count; slot++)
            {
                if (data.materialTextures[slot] is not { } texture)
                {
                    continue;
                }

                var block = new MaterialPropertyBlock();
                data.meshRenderer.GetPropertyBlock(block, slot);
                block.SetTexture(Material.MainTexture, texture);
                data.meshRenderer.SetPropertyBlock(block, slot);
            }
        }
    }

    /// <summary>One renderer's original main texture per material slot.</summary>
    public sealed class PropertyBlockData
    {
        public MeshRenderer? meshRenderer;
        public List<Texture2D?> materialTextures = [];
    }
}
