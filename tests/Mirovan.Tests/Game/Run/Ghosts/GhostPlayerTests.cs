/*
 * Checks how a ghost player turns recorded frames into poses, events and a finish call on its
 * controller. The constructor registers a RecordingController, which notes what it receives and
 * whose Moving and Rubberband values steer the player. Tests hand a GhostData to StartPlayback,
 * advance the host, and compare the notes with PlaybackTime; one goes through the manager's
 * playlist instead. Field initialisers run before the constructor body, so the host exists by the
 * time the ghost object is created.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run.Ghosts;

[Collection("GameHost")]
public sealed class GhostPlayerTests : IDisposable
{
    private readonly GhostHost m_ghosts = new();
    private readonly RecordingController m_ai = new();
    private readonly GhostPlayer m_player;

    public GhostPlayerTests()
    {
        var ghost = new GameObject("Ghost");
        // The height of 10 differs from the recorded tracks, which makes the blend from the
        // standing position visible in y.
        ghost.transform.position = new Vector3(0f, 10f, 0f);
        m_player = ghost.AddComponent<GhostPlayer>();
        m_player.RegisterAiController(m_ai);
    }

    public void Dispose() => m_ghosts.Dispose();

    [Fact]
    public void PosesAreInterpolatedBetweenFramesAfterTheStartBlend()
    {
        // A very short blend is over long before the half second ends, so the last pose comes from
        // the recording alone. Frame i has z = i at 10 frames a second, hence z = time * 10.
        m_player.LerpTime = 0.01f;
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(10f, Enumerable.Range(0, 20).Select(i => new Frame(new Vector3(0f, 0f, i), Quaternion.identity, 0))));

        m_ghosts.Host.RunFor(0.5f);

        Assert.Equal(m_player.PlaybackTime * 10f, m_ai.Poses[^1].z, 3);
        Assert.Equal(0f, m_ai.Poses[^1].y, 3);
        Assert.True(m_ai.Poses.Count >= 20);
    }

    [Fact]
    public void TheStartBlendsFromWhereTheGhostStood()
    {
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(10f, Enumerable.Range(0, 100).Select(i => new Frame(Vector3.zero, Quaternion.identity, 0))));

        m_ghosts.Host.RunFor(1.5f);

        float t = m_player.PlaybackTime;
        // The blend lasts 3 seconds unless LerpTime is set, and y falls linearly from 10 to the
        // recorded 0: at 1.5 seconds it is about 5.
        Assert.Equal(10f * (1f - (t / 3f)), m_ai.Poses[^1].y, 3);
    }

    /// <summary>
    /// Frame 3 carries two bits, which arrive as two events in rising order, the sign bit as 31.
    /// The run outlasts the 0.4 seconds of the track, so it also shows a single finish call and the
    /// released data.
    /// </summary>
    [Fact]
    public void EventsFireAsPlaybackPassesTheirFramesButNotForFramesZeroAndOne()
    {
        Frame[] frames =
        [
            new(Vector3.zero, Quaternion.identity, 1 << 0),
            new(Vector3.zero, Quaternion.identity, 1 << 1),
            new(Vector3.zero, Quaternion.identity, 1 << 2),
            new(Vector3.zero, Quaternion.identity, (1 << 3) | int.MinValue),
            new(Vector3.zero, Quaternion.identity, 0),
        ];
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(10f, frames));

        m_ghosts.Host.RunFor(1f);

        Assert.Equal([2, 3, 31], m_ai.Events);
        Assert.Equal(1, m_ai.Finished);
        Assert.Null(m_player.Data);
    }

    [Fact]
    public void FramesPassedOverWithinOneStepFireNoEvents()
    {
        // Bit i is set in frame i, so an event number tells which frame fired.
        Frame[] frames = [.. Enumerable.Range(0, 30).Select(i => new Frame(Vector3.zero, Quaternion.identity, 1 << (i % 31)))];
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(100f, frames));

        // At 100 frames a second a step of 0.02 moves two frames on. The events of frames 3 and 5
        // fire, while 2 and 4 are passed over in silence.
        m_ghosts.Host.Step(0.02f);
        m_ghosts.Host.Step(0.02f);

        Assert.Equal([3, 5], m_ai.Events);
    }

    /// <summary>
    /// One frame leaves no pair to interpolate between, so the first step finishes without sending
    /// a pose.
    /// </summary>
    [Fact]
    public void ASingleFrameRecordingPlaysNothingAndFinishesAtOnce()
    {
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(30f, [new Frame(Vector3.one, Quaternion.identity, 0)]));

        m_ghosts.Host.Step(0.02f);

        Assert.Empty(m_ai.Poses);
        Assert.Equal(1, m_ai.Finished);
    }

    [Theory]
    [InlineData(false, 2f, 1f)]
    [InlineData(true, 2f, 2f)]
    [InlineData(true, 0.5f, 0.5f)]
    public void RubberBandingScalesThePlaybackSpeedOnlyWhenOn(bool rubberBanding, float factor, float expectedSpeed)
    {
        m_ghosts.Manager.m_useRubberBandingOnPlay = rubberBanding;
        m_ai.Rubberband = factor;
        // The modifier set before the start must not show: after one second the expected times are
        // 1, 2 and 0.5, which follow from the rubber band factor alone, and that factor counts
        // just while the manager's switch is on.
        m_player.SetSpeedModifier(5f);
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(10f, Enumerable.Range(0, 100).Select(i => new Frame(Vector3.zero, Quaternion.identity, 0))));

        m_ghosts.Host.RunFor(1f);

        Assert.Equal(expectedSpeed, m_player.PlaybackTime, 2);
    }

    [Fact]
    public void PlaybackWaitsWhileTheControllerStandsAndRestartsOnTheRestartEvent()
    {
        m_ghosts.Host.Step();
        m_player.StartPlayback(Track(10f, Enumerable.Range(0, 100).Select(i => new Frame(Vector3.zero, Quaternion.identity, 0))));
        m_ghosts.Host.Step(0.5f);
        float reached = m_player.PlaybackTime;

        m_ai.Moving = false;
        m_ghosts.Host.Step(0.5f);
        Assert.Equal(reached, m_player.PlaybackTime);

        // The event resets the time at once, without a host step and while the controller still
        // stands.
        GameplayEvents.SendRestartGameEvent();
        Assert.Equal(0f, m_player.PlaybackTime);
    }

    [Fact]
    public void StartPlayBackPlaysTheNextRecordingOfThePlaylist()
    {
        m_ghosts.WriteFile("Track_l1_g0", GhostFileBytes.Build(1, 10, 3, GhostFileBytes.Pose(0f, 0f, 0f), GhostFileBytes.Pose(0f, 0f, 1f), GhostFileBytes.Pose(0f, 0f, 2f)));
        m_ghosts.Manager.BuildRandomisedListOfFilenamesForLevel("1");
        m_ghosts.Host.Step();

        // Takes its track from the manager, so the playlist must be built first, unlike
        // StartPlayback, which is given the data. Three frames at 10 a second last 0.2 seconds,
        // well within the run.
        m_player.StartPlayBack();
        m_ghosts.Host.RunFor(1f);

        Assert.NotEmpty(m_ai.Poses);
        Assert.Equal(1, m_ai.Finished);
    }

    /// <summary>
    /// Sets just the rate and the frames; the recording time keeps its default, so playback in
    /// these tests gets its length from those two.
    /// </summary>
    private static GhostData Track(float rate, IEnumerable<Frame> frames) => new() { m_frameRate = rate, m_frames = [.. frames] };

    private sealed class RecordingController : IGhostPlayerInterface
    {
        public List<Vector3> Poses { get; } = [];

        public List<int> Events { get; } = [];

        public int Finished { get; private set; }

        public bool Moving { get; set; } = true;

        public float Rubberband { get; set; } = 1f;

        /// <summary>
        /// Keeps the position and drops the rotation, so these tests say nothing about how
        /// rotations are played.
        /// </summary>
        public void SetRecordData(Vector3 position, Quaternion rotation) => Poses.Add(position);

        public void TriggerEvent(int recordedEvent) => Events.Add(recordedEvent);

        public void Finish() => Finished++;

        public bool IsMoving() => Moving;

        public float RubberbandingValue() => Rubberband;
    }
}
