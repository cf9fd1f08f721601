/*
 * Steps a game host frame by frame and checks the position correction that a CameraShake puts into
 * the state of the VirtualCamera on the same object. The constructor builds that pair, each test
 * sets the shake's public settings, and the results are read back through the camera after every
 * step. The sine shake is compared with an exact formula of the game time. The random one can only
 * be held to limits on its timing and size.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class CameraShakeTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly VirtualCamera m_camera;
    private readonly CameraShake m_shake;

    public CameraShakeTests()
    {
        var go = new GameObject("ShakyCam");
        // The quarter turn separates the camera's right axis from world x, so a sway applied in
        // world space would fail the sine test.
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        m_camera = go.AddComponent<VirtualCamera>();
        m_shake = go.AddComponent<CameraShake>();
        m_camera.priority = 1;
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void A_sine_shake_sways_along_the_cameras_right_axis()
    {
        m_shake.Type = ShakeType.Sinus;
        m_shake.Amplitude = 0.5f;
        m_shake.Frequency = 3f;
        m_shake.ShakePercentage = 2f;

        for (int i = 0; i < 30; i++)
        {
            m_host.Step();
            // Amplitude times percentage gives a peak of 0.5 * 2 = 1 unit. Time.time is read after
            // the step, so it belongs to the frame that produced the correction.
            float expected = MathF.Sin(Time.time * 3f) * 0.5f * 2f;
            Vector3 correction = m_camera.state.positionCorrection;

            // Turned 90 degrees about y, the camera's right axis is world -z.
            Assert.Equal(0f, correction.x, 4);
            Assert.Equal(0f, correction.y, 4);
            Assert.Equal(-expected, correction.z, 4);
        }
    }

    [Fact]
    public void A_random_shake_draws_new_offsets_at_its_rate_within_the_amplitude_and_is_still_between()
    {
        m_shake.Type = ShakeType.Random;
        m_shake.Amplitude = 0.4f;
        m_shake.ShakePercentage = 0.5f;
        m_shake.ShakeRate = 10f;
        int shaken = 0;
        float lastShake = 0f;

        for (int i = 0; i < 120; i++)
        {
            m_host.Step();
            Vector3 correction = m_camera.state.positionCorrection;
            // An exactly zero correction marks a frame between two draws, which has no timing or
            // size to check.
            if (correction == Vector3.zero)
            {
                continue;
            }

            shaken++;
            // Ten draws a second leave at least 0.1 s between two shakes; the small allowance
            // absorbs float rounding in the summed frame times.
            Assert.True(Time.time - lastShake >= 0.1f - 1e-4f);
            lastShake = Time.time;
            // Each axis is limited on its own to 0.4 * 0.5 = 0.2.
            Assert.True(MathF.Abs(correction.x) <= 0.2f + 1e-5f && MathF.Abs(correction.y) <= 0.2f + 1e-5f && MathF.Abs(correction.z) <= 0.2f + 1e-5f);
        }

        // Without this the test would also pass if the camera had stayed still throughout.
        Assert.NotEqual(0, shaken);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void A_random_shake_without_a_rate_never_moves_the_camera(float rate)
    {
        m_shake.Type = ShakeType.Random;
        m_shake.ShakeRate = rate;

        for (int i = 0; i < 60; i++)
        {
            m_host.Step();
            Assert.Equal(Vector3.zero, m_camera.state.positionCorrection);
        }
    }

    [Fact]
    public void A_switched_off_shake_adds_nothing()
    {
        m_shake.Type = ShakeType.Sinus;
        m_shake.EnableShake = false;

        m_host.StepFrames(20);

        Assert.Equal(Vector3.zero, m_camera.state.positionCorrection);
    }
}
