using System.Runtime.CompilerServices;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>Room for a face clipped by up to four planes (at most eight corners).</summary>
[InlineArray(8)]
internal struct ClipPolygon
{
    private Vector3 element;
}
