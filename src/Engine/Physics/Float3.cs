using System.Runtime.CompilerServices;

namespace Mirovan.Engine.Physics;

/// <summary>Three floats indexable without a switch, for the box tests.</summary>
[InlineArray(3)]
internal struct Float3
{
    private float element;
}
