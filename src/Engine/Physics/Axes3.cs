using System.Runtime.CompilerServices;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Physics;

/// <summary>The three axes of a box, indexable without a switch.</summary>
[InlineArray(3)]
internal struct Axes3
{
    private Vector3 element;

    public static Axes3 Of(in Mat3 m)
    {
        var a = default(Axes3);
        a[0] = m.c0;
        a[1] = m.c1;
        a[2] = m.c2;
        return a;
    }
}
