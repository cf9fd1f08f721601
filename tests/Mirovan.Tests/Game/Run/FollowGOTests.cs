/*
 * Checks that a FollowGO keeps its object at a fixed offset from a target, either jumping there or
 * closing the gap smoothly. The offset is measured on the follower's first frame, so each test
 * steps the host once before it moves the target. The constructor places both objects and links
 * them; the tests then change the target, the smoothing or the pause.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class FollowGOTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly GameObject m_target = new("Target");
    private readonly FollowGO m_follower;

    public FollowGOTests()
    {
        m_target.transform.position = new Vector3(1f, 2f, 3f);
        var go = new GameObject("Follower");
        // With the target at (1, 2, 3) this position gives the offset (0, 5, -10) used by the
        // tests below.
        go.transform.position = new Vector3(1f, 7f, -7f);
        m_follower = go.AddComponent<FollowGO>();
        m_follower.followGO = m_target.transform;
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void It_keeps_the_offset_of_its_first_frame_and_jumps_after_the_target()
    {
        m_host.Step();
        m_target.transform.position = new Vector3(10f, 0f, 0f);
        m_host.Step();

        Assert.Equal(new Vector3(0f, 5f, -10f), m_follower.moveOffset);
        Assert.Equal(new Vector3(10f, 5f, -10f), m_follower.transform.position);
    }

    [Fact]
    public void A_smooth_follower_closes_the_gap_over_time_without_overshooting()
    {
        m_follower.smooth = true;
        m_host.Step();
        m_target.transform.position = new Vector3(21f, 2f, 3f);

        float previous = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            m_host.Step();
            // The target's x went from 1 to 21 and the offset has no x part, so the follower
            // should come to rest at x = 21. A negative gap would be an overshoot, a growing one a
            // move away.
            float gap = 20f + 1f - m_follower.transform.position.x;
            Assert.True(gap >= -1e-3f && gap <= previous);
            previous = gap;
        }

        Assert.True(previous < 0.01f);
    }

    [Fact]
    public void A_paused_follower_stays_and_a_new_target_keeps_the_offset()
    {
        m_host.Step();
        // Follow works as a switch: this call pauses the follower, and the second one further down
        // resumes it.
        m_follower.Follow();
        m_target.transform.position = new Vector3(50f, 0f, 0f);
        m_host.Step();
        Assert.Equal(new Vector3(1f, 7f, -7f), m_follower.transform.position);

        var other = new GameObject("Other");
        other.transform.position = new Vector3(-5f, 0f, 0f);
        // The offset is not measured again for a new target: (-5, 0, 0) plus (0, 5, -10) gives the
        // position expected at the end.
        m_follower.SetNewTarget(other.transform);
        m_follower.Follow();
        m_host.Step();
        Assert.Equal(new Vector3(-5f, 5f, -10f), m_follower.transform.position);
    }
}
