using Mirovan.Engine.Math;
using Mirovan.Host;

namespace Mirovan.Tests.Host;

public sealed class AutopilotNoseDirectionTests
{
    /// <summary>The look-ahead's nose direction is the engine's rotation of forward, float for float.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-30f, 0f)]
    [InlineData(89f, 0f)]
    [InlineData(90f, 0f)]
    [InlineData(12.345f, -179.9f)]
    [InlineData(-7.5f, 45f)]
    [InlineData(33.3f, 180f)]
    [InlineData(60f, -90f)]
    [InlineData(1e-6f, 1e-6f)]
    public void MatchesTheEngineRotationBitForBit(float pitch, float yaw)
    {
        for (int i = 0; i < 200; i++)
        {
            float p = pitch + (i * 0.437f);
            float y = yaw - (i * 1.91f);
            float halfYaw = y * MathX.Deg2Rad * 0.5f;
            Vector3 expected = Quaternion.Euler(p, y, 0f) * Vector3.forward;

            Vector3 direction = Autopilot.NoseDirection(p, MathF.Sin(halfYaw), MathF.Cos(halfYaw));

            // Zeros may differ in sign only; every other component is the same float.
            Assert.Equal(expected.x, direction.x);
            Assert.Equal(expected.y, direction.y);
            Assert.Equal(expected.z, direction.z);
        }
    }
}
