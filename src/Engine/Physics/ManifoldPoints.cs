using System.Runtime.CompilerServices;

namespace Mirovan.Engine.Physics;

/// <summary>Room for the points of a manifold while it is built (clipping can give up to eight).</summary>
[InlineArray(8)]
internal struct ManifoldPoints
{
    private ManifoldPoint element;
}
