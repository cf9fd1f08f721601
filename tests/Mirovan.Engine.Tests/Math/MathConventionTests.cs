/*
 * Pins down the conventions of the math types: turning directions, angle ranges, tolerances,
 * rounding and interpolation. Each test compares a result with a hand-worked value, mostly within
 * a small tolerance because the results are floats. The theory rows sit at the limits where
 * behaviour changes, so a changed constant or sign shows up here.
 */
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Tests.Math;

public class MathConventionTests
{
    [Fact]
    public void YawTurnsForwardToRightAndPitchTurnsItDown()
    {
        AssertClose(Vector3.right, Quaternion.Euler(0f, 90f, 0f) * Vector3.forward);
        AssertClose(Vector3.down, Quaternion.Euler(90f, 0f, 0f) * Vector3.forward);
        AssertClose(Vector3.up, Quaternion.Euler(0f, 0f, 90f) * Vector3.right);
    }

    /// <summary>
    /// Angles come back wrapped into one turn: -10 reads as 350 and 370 as 10. The range checks
    /// stop just short of 360, so a full turn has to read as 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(-10f, -20f, -30f, 350f, 340f, 330f)]
    [InlineData(0f, 370f, 0f, 0f, 10f, 0f)]
    [InlineData(45f, 180f, 270f, 45f, 180f, 270f)]
    public void EulerAnglesReadBackInZeroTo360(float x, float y, float z, float ex, float ey, float ez)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        Assert.InRange(e.x, 0f, 359.9999f);
        Assert.InRange(e.y, 0f, 359.9999f);
        Assert.InRange(e.z, 0f, 359.9999f);
        Assert.Equal(ex, e.x, 0.01f);
        Assert.Equal(ey, e.y, 0.01f);
        Assert.Equal(ez, e.z, 0.01f);
    }

    [Fact]
    public void LookRotationFacesTheGivenDirection()
    {
        var direction = new Vector3(1f, 2f, -3f);
        Quaternion q = Quaternion.LookRotation(direction);
        // The direction is not of unit length, but a rotation keeps the length of forward, so it
        // is compared normalised.
        AssertClose(direction.normalized, q * Vector3.forward);
        Assert.True((q * Vector3.up).y > 0f);
    }

    [Fact]
    public void InverseUndoesRotation()
    {
        Quaternion q = Quaternion.Euler(12f, 34f, 56f);
        var v = new Vector3(3f, -4f, 5f);
        AssertClose(v, Quaternion.Inverse(q) * (q * v));
    }

    /// <summary>
    /// The tolerance grows with the values: a difference of 0.5 passes at a million, while 0.00001
    /// fails at 1. Next to zero a relative tolerance shrinks to nothing, so 1e-44 passes only
    /// thanks to the fixed floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000005f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 1e-44f, true)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]
    [InlineData(1e6f, 1e6f + 2f, false)]
    public void ApproximatelyUsesRelativeToleranceWithATinyFloor(float a, float b, bool expected) =>
        Assert.Equal(expected, MathX.Approximately(a, b));

    /// <summary>
    /// The two rows bracket the cutoff: a length of 0.00001 is treated as zero, while 0.00002 is
    /// still scaled to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.00002f, 1f)]
    public void NormalisingAVeryShortVectorGivesZero(float length, float expected) =>
        Assert.Equal(expected, new Vector3(length, 0f, 0f).normalized.magnitude, 0.0001f);

    /// <summary>
    /// Halves go to the even neighbour, so 1.5 and 2.5 both give 2. NaN gives 0, and a value beyond
    /// the int range stops at its limit.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-2.5f, -2)]
    [InlineData(3.7f, 4)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e20f, int.MaxValue)]
    public void RoundToIntGoesHalfToEvenAndSaturates(float value, int expected) =>
        Assert.Equal(expected, MathX.RoundToInt(value));

    /// <summary>
    /// The result is the target minus the start, wrapped by a full turn: 350 - 10 = 340 becomes
    /// -20. Exactly half a turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    public void DeltaAngleTakesTheShortWay(float from, float to, float expected) =>
        Assert.Equal(expected, MathX.DeltaAngle(from, to), 0.001f);

    /// <summary>Slerp turns by the angle and moves the length linearly, also for opposite and zero vectors.</summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 0.5f, 0.70710677f, 0f, 0.70710677f)]
    [InlineData(2f, 0f, 0f, 0f, 0f, 4f, 0.5f, 2.1213203f, 0f, 2.1213203f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 2f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0.3f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 2f, 0f, 0.25f, 0f, 0.5f, 0f)]
    public void SlerpTurnsByTheAngleAndBlendsTheLength(float ax, float ay, float az, float bx, float by, float bz, float t, float ex, float ey, float ez)
    {
        // In the second row the length is halfway from 2 to 4, so 3, and the direction is at 45
        // degrees: 3 * 0.7071 = 2.1213. The third row shows that t is clamped, as 2 gives the end
        // vector.
        AssertClose(new Vector3(ex, ey, ez), Vector3.Slerp(new Vector3(ax, ay, az), new Vector3(bx, by, bz), t));
    }

    [Fact]
    public void SlerpBetweenOppositeVectorsStaysSquareToThemHalfWay()
    {
        // Opposite vectors have no single plane to turn in, so only the length and the right angle
        // are checked, not which way the result points.
        Vector3 half = Vector3.Slerp(Vector3.forward, Vector3.back, 0.5f);

        Assert.Equal(1f, half.magnitude, 1e-4f);
        Assert.Equal(0f, Vector3.Dot(half, Vector3.forward), 1e-4f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");
    }
}
