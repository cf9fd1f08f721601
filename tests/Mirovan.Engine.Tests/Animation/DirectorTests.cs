/*
 * Checks a director that plays a timed sequence on the host's clock in frames of 0.25 s. The
 * constructor builds a two-second sequence that switches a prop on and off, sends a signal and
 * reports its clip time, and each effect except the prop writes to a shared log. Tests start the
 * director, step the host and compare its time, its state and the order of the log.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;

namespace Mirovan.Engine.Tests.Animation;

[Collection("GameHost")]
public sealed class DirectorTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions { FrameLength = 0.25f });
    private readonly List<string> m_log = [];
    private readonly Director m_director;
    private readonly GameObject m_prop = new("prop");

    public DirectorTests()
    {
        var sequence = new DirectorSequence("intro")
            .AddActivation(0.5f, 1f, m_prop)
            .AddSignal(1f, () => m_log.Add("signal"))
            .AddClip(0f, 2f, t => m_log.Add("t=" + t.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The prop starts switched off, so finding it active shows that the sequence did it.
        m_prop.SetActive(false);
        m_director = new GameObject("director").AddComponent<Director>();
        m_director.playableAsset = sequence;
        m_director.stopped += _ => m_log.Add("stopped");
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void ASequencePlaysOnGameTimeAndStopsAtItsEnd()
    {
        m_director.Play();
        Assert.Equal(2d, m_director.duration);
        // Play itself evaluates time 0, so two frames reach 0.5 s, where the prop's activation
        // begins. Six frames reach 1.5 s, where it is over.
        m_host.StepFrames(2);
        Assert.True(m_prop.activeSelf);
        m_host.StepFrames(4);
        Assert.False(m_prop.activeSelf);
        m_host.StepFrames(2);
        Assert.Equal(DirectorPlayState.Paused, m_director.state);
        Assert.Equal(0d, m_director.time);
        // At 1 s the signal comes before the clip's own entry, the order in which the two were
        // added. The clip still receives its end time of 2 before stopped is raised, and the
        // director's time then reads 0.
        Assert.Equal(["t=0", "t=0.25", "t=0.5", "t=0.75", "signal", "t=1", "t=1.25", "t=1.5", "t=1.75", "t=2", "stopped"], m_log);
    }

    [Fact]
    public void TimeScaleZeroFreezesAGameTimeDirectorButNotARealTimeOne()
    {
        m_director.Play();
        Time.timeScale = 0f;
        m_host.StepFrames(3);
        Assert.Equal(0d, m_director.time);

        // The clock can be changed during playback; time goes on from 0 without another Play.
        m_director.timeUpdateMode = DirectorUpdateMode.UnscaledGameTime;
        m_host.Step();
        Assert.Equal(0.25d, m_director.time);
    }

    [Theory]
    [InlineData(DirectorWrapMode.Hold, 2d, DirectorPlayState.Playing)]
    [InlineData(DirectorWrapMode.Loop, 0.5d, DirectorPlayState.Playing)]
    public void TheEndHoldsOrLoops(DirectorWrapMode mode, double time, DirectorPlayState state)
    {
        m_director.extrapolationMode = mode;
        m_director.Play();
        // Ten frames are 2.5 s. Hold stays at the end of 2 s and Loop wraps to 0.5, and both still
        // count as playing.
        m_host.StepFrames(10);
        Assert.Equal(time, m_director.time, 5);
        Assert.Equal(state, m_director.state);
        Assert.DoesNotContain("stopped", m_log);
    }

    [Fact]
    public void StoppingLeavesEveryClipAndRaisesStopped()
    {
        m_director.Play();
        m_host.Step();
        // The stop comes at 0.25 s, well before the end, and still raises the event, as the last
        // entry of the log.
        m_director.Stop();
        Assert.False(m_prop.activeSelf);
        Assert.Equal("stopped", m_log[^1]);
    }
}
