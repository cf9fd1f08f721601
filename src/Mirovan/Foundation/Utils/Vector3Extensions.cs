using Mirovan.Engine.Math;

namespace Mirovan.Foundation;

/// <summary>Whole-number rounding of points, for tile grids.</summary>
public static class Vector3Extensions
{
    /// <summary>Each component rounded to the nearest whole number, halves to the even neighbour.</summary>
    public static Vector3 RoundVector3ToInt(this Vector3 v) =>
        new(MathX.RoundHalfEven(v.x), MathX.RoundHalfEven(v.y), MathX.RoundHalfEven(v.z));

    /// <summary>
    /// As <see cref="RoundVector3ToInt"/>, but x and z must pass the half-way mark from the previous
    /// tile by <paramref name="minOffset"/> before the result leaves it.
    /// </summary>
    public static Vector3 RoundVector3ToIntWithMinOffset(this Vector3 v, Vector3 prevTilePos, float minOffset) =>
        new(
            MathX.RoundHalfEven(WithHysteresis(v.x, prevTilePos.x, minOffset)),
            MathX.RoundHalfEven(v.y),
            MathX.RoundHalfEven(WithHysteresis(v.z, prevTilePos.z, minOffset)));

    private static float WithHysteresis(float value, float previous, float minOffset)
    {
        if (value - previous > 0.5f)
        {
            return value - minOffset;
        }

        return previous - value > 0.5f ? value + minOffset : value;
    }
}
