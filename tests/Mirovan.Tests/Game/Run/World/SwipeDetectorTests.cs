/*
 * Plays scripted drags through the input system and records which of the detector's four events
 * fire. The horizontal names run against the finger: a drag towards smaller x calls "right". The
 * cases bracket the limits: 59 units is too short and 61 enough, 100 over five frames is too slow,
 * and an even diagonal has no direction.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run.World;

[Collection("GameHost")]
public sealed class SwipeDetectorTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the detector is
    /// created.
    /// </summary>
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly List<string> m_calls = [];

    public SwipeDetectorTests()
    {
        SwipeDetector swipe = new GameObject("Swipe").AddComponent<SwipeDetector>();
        swipe.m_onSwipeUp.AddListener(() => m_calls.Add("up"));
        swipe.m_onSwipeDown.AddListener(() => m_calls.Add("down"));
        swipe.m_onSwipeLeft.AddListener(() => m_calls.Add("left"));
        swipe.m_onSwipeRight.AddListener(() => m_calls.Add("right"));
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Each swipe presses at (500, 900), moves over <paramref name="moveFrames"/> frames and
    /// releases one frame later, at 60 frames a second.
    /// </summary>
    [Theory]
    [InlineData(-300f, 0f, 1, "right")]
    [InlineData(300f, 0f, 1, "left")]
    [InlineData(0f, 300f, 1, "up")]
    [InlineData(0f, -300f, 1, "down")]
    [InlineData(-300f, 120f, 1, "right")]
    [InlineData(100f, -250f, 1, "down")]
    [InlineData(59f, 0f, 1, null)]
    [InlineData(61f, 0f, 1, "left")]
    [InlineData(100f, 0f, 5, null)]
    [InlineData(200f, 0f, 5, "left")]
    [InlineData(200f, 200f, 1, null)]
    [InlineData(-200f, -200f, 1, null)]
    public void ASwipeCallsItsDirectionOnlyWhenLongFastAndStraightEnough(float dx, float dy, int moveFrames, string? expected)
    {
        InputSystem.current!.script.Drag(500f, 900f, 500f + dx, 900f + dy, moveFrames);

        m_host.StepFrames(moveFrames + 3);

        // Comparing the whole list also catches a swipe that fires twice or in two directions.
        Assert.Equal(expected is null ? [] : [expected], m_calls);
    }
}
