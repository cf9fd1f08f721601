using Mirovan.Engine.Math;

namespace Mirovan.Content;

/// <summary>A plain box of a level (the ground, the launch pad): its centre and full size, axis-aligned.</summary>
public sealed class BoxLayout
{
    public BoxLayout(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = size;
    }

    public Vector3 Center { get; }

    public Vector3 Size { get; }
}
