namespace Mirovan.Engine.Rendering;

/// <summary>Draws a mesh (state only).</summary>
public sealed class MeshRenderer : Renderer
{
}
