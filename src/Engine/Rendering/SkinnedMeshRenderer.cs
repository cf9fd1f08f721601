namespace Mirovan.Engine.Rendering;

/// <summary>Draws a skinned mesh (state only).</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
}
