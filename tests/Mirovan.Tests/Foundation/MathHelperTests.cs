/*
 * Pins the results of MathHelper's functions for range mapping, integer powers, angles, vectors,
 * circles, nearest points and colours. The tests pass literal inputs straight to the static
 * methods and compare with worked-out results, so they need no game host and share no state
 * between them. Scalar floats are compared within Tolerance, and vectors that went through a
 * rotation or a circle go through Near. The remaining vectors and colours use plain equality, so a
 * change in how they are rounded can fail a test.
 */
using Mirovan.Engine.Math;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

public class MathHelperTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// Measures the length of the difference, so errors on the three axes count together. A NaN
    /// component fails too, because the comparison is then false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With the output range reversed, 15 lies 1.5 ranges along, so the unclamped result is 100 +
    /// 1.5 * (0 - 100) = -50. The clamped one stops at 0, which means the clamp has to cope with
    /// outMin being larger than outMax.
    /// </summary>
    [Theory]
    [InlineData(15f, 0f, 10f, 0f, 100f, 100f, 150f)]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f, 50f)]
    [InlineData(-5f, 0f, 10f, 0f, 100f, 0f, -50f)]
    [InlineData(15f, 0f, 10f, 100f, 0f, 0f, -50f)]
    [InlineData(-5f, 0f, 10f, 100f, 0f, 100f, 150f)]
    [InlineData(2.5f, 0f, 10f, 100f, 0f, 75f, 75f)]
    public void MapFloatMapsAndClampsEitherWay(float value, float inMin, float inMax, float outMin, float outMax, float clamped, float unclamped)
    {
        Assert.Equal(clamped, MathHelper.MapFloatClamped(value, inMin, inMax, outMin, outMax), Tolerance);
        Assert.Equal(unclamped, MathHelper.MapFloatUnclamped(value, inMin, inMax, outMin, outMax), Tolerance);
        // Remap has to extrapolate as the unclamped mapping does.
        Assert.Equal(unclamped, MathHelper.Remap(value, inMin, inMax, outMin, outMax), Tolerance);
    }

    /// <summary>
    /// Key 5 is half way from 0 to 10 and gives 100 + 0.5 * 100 = 150. Keys 11 and -3 lie outside
    /// and take the nearer end value instead of extrapolating.
    /// </summary>
    [Theory]
    [InlineData(5f, 150f)]
    [InlineData(0f, 100f)]
    [InlineData(11f, 200f)]
    [InlineData(-3f, 100f)]
    public void KeyInterpolateHoldsAtTheEnds(float key, float expected)
    {
        Assert.Equal(expected, MathHelper.KeyInterpolate(key, 0f, 10f, 100f, 200f), Tolerance);
    }

    /// <summary>
    /// Overflow wraps modulo 2^64: 2^64 becomes 0, and 3^41 comes out negative after two wraps. The
    /// ulong.MaxValue row would not finish if the method did one multiplication per unit of the
    /// exponent.
    /// </summary>
    [Theory]
    [InlineData(2L, 62UL, 4611686018427387904L)]
    [InlineData(7L, 0UL, 1L)]
    [InlineData(-3L, 3UL, -27L)]
    [InlineData(2L, 64UL, 0L)]
    [InlineData(3L, 41UL, -420491770248316829L)]
    [InlineData(1L, ulong.MaxValue, 1L)]
    public void LongPowerWrapsLikeRepeatedMultiplication(long a, ulong n, long expected)
    {
        Assert.Equal(expected, MathHelper.LongPower(a, n));
    }

    /// <summary>
    /// Degrees of the direction from the first point to the second: (1,1) to (0,0) points along
    /// (-1,-1), hence -135. Straight left is 180 rather than -180, and equal points give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, -1f, -90f)]
    [InlineData(0f, 0f, -1f, 0f, 180f)]
    [InlineData(0f, 0f, 1f, 1f, 45f)]
    [InlineData(1f, 1f, 0f, 0f, -135f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    public void AngleBetweenIsSignedByHeight(float x1, float y1, float x2, float y2, float expected)
    {
        Assert.Equal(expected, MathHelper.AngleBetween(new Vector2(x1, y1), new Vector2(x2, y2)), Tolerance);
    }

    [Fact]
    public void AngleBetween3DReadsXAndYAndTheSignFromZ()
    {
        // The direction (0,1) in x and y is 90 degrees from the x axis, and the negative z turns
        // it into -90. In the next case y is negative but z is positive, so the result stays +90.
        Assert.Equal(-90f, MathHelper.AngleBetween3D(Vector3.zero, new Vector3(0f, 1f, -1f)), Tolerance);
        Assert.Equal(90f, MathHelper.AngleBetween3D(Vector3.zero, new Vector3(0f, -1f, 2f)), Tolerance);
    }

    /// <summary>
    /// At -1e-6 adding 360 rounds to exactly 360 in a float, so that sum has to be folded back to
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 0f)]
    [InlineData(-720f, 0f)]
    [InlineData(-1e-6f, 0f)]
    public void NormalizeAngleStaysInOneTurn(float angle, float expected)
    {
        float normalized = MathHelper.NormalizeAngle(angle);

        Assert.Equal(expected, normalized, Tolerance);
        // The tolerance above would accept a tiny negative result, such as -1e-6 returned
        // unchanged; this check does not.
        Assert.InRange(normalized, 0f, 359.9999f);
    }

    /// <summary>
    /// The window -45..45 is also 315..405 one turn later. 350 is inside that one and stays, while
    /// 200 is nearer to it than to the unshifted window and clamps to 315, not to 45.
    /// </summary>
    [Theory]
    [InlineData(350f, -45f, 45f, 350f)]
    [InlineData(200f, -45f, 45f, 315f)]
    [InlineData(10f, -45f, 45f, 10f)]
    [InlineData(-100f, -45f, 45f, -45f)]
    [InlineData(100f, 0f, 90f, 90f)]
    public void ClampAngleShiftsTheWindowByWholeTurns(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, MathHelper.ClampAngle(angle, min, max), Tolerance);
    }

    /// <summary>
    /// 67.5 is exactly 1.5 steps of 45 and goes up to 90. 350 is about 7.8 steps, so it rounds to
    /// 8, a full turn.
    /// </summary>
    [Theory]
    [InlineData(47f, 45f)]
    [InlineData(70f, 90f)]
    [InlineData(67.5f, 90f)]
    [InlineData(90f, 90f)]
    [InlineData(350f, 0f)]
    public void RoundRotation2DSnapsToTheNearerMultiple(float z, float expected)
    {
        Quaternion snapped = MathHelper.RoundRotation2D(Quaternion.Euler(0f, 0f, z), 45f);

        // Comparing rotations rather than Euler angles makes 360 and 0 count as the same result.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 0f, expected), snapped) < 0.05f);
    }

    [Fact]
    public void VectorsTurnAndLimit()
    {
        // The length of (3,4,0) is 5, so a limit of 2 scales it by 0.4. A limit equal to the
        // length leaves the vector as it is.
        Assert.Equal(new Vector3(1.2f, 1.6f, 0f), MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 2f));
        Assert.Equal(new Vector3(3f, 4f, 0f), MathHelper.LimitMagnitude(new Vector3(3f, 4f, 0f), 5f));
        // The default turn is clockwise, from right to down; passing false turns the other way.
        Assert.Equal(new Vector3(0f, -1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 0f, 0f)));
        Assert.Equal(new Vector3(0f, 1f, 0f), MathHelper.PerpendicularVector2D(new Vector3(1f, 0f, 0f), false));
        Near(new Vector3(0f, 1f, 0f), MathHelper.RotateDirectionByAngle(Vector3.right, 90f));
        Assert.Equal(new Vector3(0.6f, 0.8f, 0f), MathHelper.DirectionTo(Vector3.one, new Vector3(4f, 5f, 1f)));
        // Coinciding points have no direction, and the result is the zero vector instead of NaN.
        Assert.Equal(Vector3.zero, MathHelper.DirectionTo(Vector3.one, Vector3.one));
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(3f, 0f)]
    [InlineData(-2f, -2f)]
    public void LookAt2DPointsUpFromTheTargetToTheSource(float x, float y)
    {
        Vector3 from = new(x, y, 0f);
        Vector3 target = new(1f, -1f, 0f);

        // Applying the rotation to the up axis shows where the rotated object's top points, which
        // is away from the target.
        Vector3 up = MathHelper.LookAt2D(from, target) * Vector3.up;

        Near((from - target).normalized, up);
    }

    [Fact]
    public void CirclePointsKeepTheirPlaneAndDropTheOtherCoordinate()
    {
        Vector3 center = new(1f, 2f, 3f);
        float quarter = MathF.PI / 2f;

        Assert.Equal(quarter, MathHelper.AngleOnCircle(new Vector2(1f, 2f), new Vector2(1f, 5f)), Tolerance);
        // The 3D variants work in x and z: the offset here is x 0 and z 1, a quarter turn in
        // radians, and the y difference of 7 has no effect.
        Assert.Equal(quarter, MathHelper.AngleOnCircle3D(center, new Vector3(1f, 9f, 4f)), Tolerance);
        Near(new Vector3(1f, 3f, 0f), MathHelper.PointOnCircle(center, quarter));
        Near(new Vector3(2f, 0f, 3f), MathHelper.PointOnCircle3D(center, 0f));
        // A quarter turn moved by another quarter is half a turn, so x is 1 - 1 = 0 and z stays 3.
        Near(new Vector3(0f, 0f, 3f), MathHelper.MoveInCircleByAngle3D(center, quarter, quarter));
        // In the x-z plane (5,7,0) lies at angle 0. The result has length 1, so the input's length
        // is lost.
        Near(new Vector3(0f, 0f, 1f), MathHelper.RotateByAngle(new Vector3(5f, 7f, 0f), quarter));
    }

    [Fact]
    public void GetClosestTakesTheEarlierOfEqualDistances()
    {
        Vector3[] points = [new(3f, 0f, 0f), new(0f, 1f, 0f), new(-1f, 0f, 0f), new(0f, 0f, 5f)];

        // The second and third points are both at distance 1, and the one listed first wins.
        Assert.Equal(new Vector3(0f, 1f, 0f), MathHelper.GetClosest(Vector3.zero, points));
        // An empty array does not throw; negative infinity marks that nothing was found.
        Assert.Equal(float.NegativeInfinity, MathHelper.GetClosest(Vector3.zero, []).x);
    }

    /// <summary>
    /// Short forms double each digit, so a becomes AA, 170, and a missing alpha means opaque. Bad
    /// digits, a wrong length or a leading hash give all zeros, alpha included.
    /// </summary>
    [Theory]
    [InlineData("00FF00", 0f, 1f, 0f, 1f)]
    [InlineData("FF000080", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("f0a", 1f, 0f, 170f / 255f, 1f)]
    [InlineData("f0a8", 1f, 0f, 170f / 255f, 136f / 255f)]
    [InlineData("GG0000", 0f, 0f, 0f, 0f)]
    [InlineData("12345", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("#00FF00", 0f, 0f, 0f, 0f)]
    public void HexToColorReadsHtmlColours(string hex, float r, float g, float b, float a)
    {
        Assert.Equal(new Color(r, g, b, a), MathHelper.HexToColor(hex));
    }

    /// <summary>
    /// Channels are clamped to 0..1 before scaling, so 2 writes FF and -1 writes 00. 0.5 * 255 =
    /// 127.5 rounds up to 128, which is 80 in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000FF")]
    [InlineData(0.5f, 2f, -1f, 0f, "80FF0000")]
    [InlineData(0.1f, 0.2f, 0.31f, 0.4f, "1A334F66")]
    public void ColorToHexWritesEightUpperCaseDigits(float r, float g, float b, float a, string expected)
    {
        Assert.Equal(expected, MathHelper.ColorToHex(new Color(r, g, b, a)));
    }
}
