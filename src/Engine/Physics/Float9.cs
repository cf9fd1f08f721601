using System.Runtime.CompilerServices;

namespace Mirovan.Engine.Physics;

/// <summary>A 3x3 table of floats by rows, for the box tests.</summary>
[InlineArray(9)]
internal struct Float9
{
    private float element;
}
