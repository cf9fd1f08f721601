using System.Runtime.CompilerServices;

namespace Mirovan.Engine.Physics;

/// <summary>The up to four points of a pair.</summary>
[InlineArray(4)]
internal struct PairPoints
{
    private PairPoint element;
}
