/*
 * Checks the small helpers a run relies on: countdown timer, random picks, press heat map, time
 * stopper, delayed calls, component searches, layers, child helpers, the single gameplay manager
 * and pointer scaling. xUnit builds a new instance of the class per test, so a test gets its own
 * host and Dispose ends it. Where time or input matters, a test sets up objects or scripts
 * presses, moves the host on by frames or seconds, and then reads the result. The shared
 * collection keeps these tests from running beside other host tests, which matters because clock
 * scale, input and manager are reached through statics.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using CountdownTimer = Mirovan.Game.Run.Timer;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class GameUtilityTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions { Seed = 7 });

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Updates before Start are ignored, even one of 5 seconds. After Start the steps of 0.4 add up
    /// to 0.8, still short of 1, then to 1.2, which fires the callback; the fourth step finds the
    /// timer inactive and must not fire again.
    /// </summary>
    [Fact]
    public void ATimerFiresOnceWhenItRunsOutAndThenWaitsForAStart()
    {
        int fired = 0;
        var timer = new CountdownTimer(1f, () => fired++);
        timer.UpdateTimer(5f);
        Assert.Equal(0, fired);

        timer.Start();
        timer.UpdateTimer(0.4f);
        timer.UpdateTimer(0.4f);
        Assert.Equal(0, fired);
        timer.UpdateTimer(0.4f);
        timer.UpdateTimer(0.4f);

        Assert.Equal(1, fired);
        Assert.True(timer.TimeUp);
        Assert.False(timer.IsActive);
        // A timer that has run out reports infinite time left, not zero, so TimeUp is the value to
        // test for the end. Start brings back the full duration and clears TimeUp.
        Assert.Equal(float.PositiveInfinity, timer.TimeLeft);
        timer.Start();
        Assert.Equal(1f, timer.TimeLeft);
        Assert.False(timer.TimeUp);
    }

    [Fact]
    public void RandomOtherElementNeverGivesThePreviousPositionAndOneElementAlwaysItself()
    {
        string[] three = ["a", "b", "c"];
        int index = 0;
        string previous = "a";
        for (int i = 0; i < 200; i++)
        {
            // The index is both input and output: it names the element to avoid and receives the
            // position of the new pick, so the caller must keep the same variable between calls.
            string next = three.RandomOtherElement(ref index);
            Assert.NotEqual(previous, next);
            Assert.Equal(three[index], next);
            previous = next;
        }

        // With one element there is nothing else to choose, so it comes back even though index 4
        // lies outside the array, and the index stays as it was.
        int single = 4;
        Assert.Equal("x", new[] { "x" }.RandomOtherElement(ref single));
        Assert.Equal(4, single);
    }

    /// <summary>
    /// Zero and negative limits behave like a limit of 1 and give the first element instead of
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(-3, "a")]
    [InlineData(1, "a")]
    public void APickLimitedToAtMostOneElementGivesTheFirst(int maxElement, string expected)
    {
        Assert.Equal(expected, new[] { "a", "b", "c" }.RandomElementLimited(maxElement));
    }

    [Fact]
    public void RandomPicksStayInsideTheirRangeAndAnEmptyCollectionIsRefused()
    {
        string[] letters = ["a", "b", "c", "d"];
        var picks = new HashSet<string>();
        for (int i = 0; i < 200; i++)
        {
            // The limit is a count of leading elements, not a highest index: 2 allows "a" and "b".
            // Collecting 200 picks in a set shows that both turn up and that "c" and "d" do not.
            picks.Add(letters.RandomElementLimited(2));
            Assert.Contains(new List<string>(letters).RandomElement(), letters);
        }

        Assert.Equal(["a", "b"], picks.Order());
        Assert.Throws<InvalidOperationException>(() => Array.Empty<string>().RandomElement());
    }

    /// <summary>
    /// The expected cells fit a 1080 by 1920 area cut into 5 columns of 216 and 10 rows of 192,
    /// numbered row by row from the top while y grows from the bottom. For (540, 960) that is
    /// column 2 and row 5, so 5 * 5 + 2 = 27; (0, 1) falls in the last row, 9 * 5 + 0 = 45.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 45)]
    [InlineData(1079f, 1919f, 4)]
    [InlineData(540f, 960f, 27)]
    public void APressCountsInTheCellUnderItWithYFromTheBottom(float x, float y, int cell)
    {
        TouchCounterRecorder recorder = new GameObject("HeatMap").AddComponent<TouchCounterRecorder>();
        recorder.StartHeatMap();

        recorder.RecordMousePress(x, y);

        Assert.Equal(1, recorder.m_gridCounterData[cell]);
        Assert.Equal(1, recorder.m_gridCounterData.Sum(count => count));
    }

    /// <summary>
    /// The edges are not symmetric: x = 0 still counts in the test above, whereas y = 0 and x =
    /// 1080 already lie outside. Such a press is dropped, not moved to the nearest cell.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 900f)]
    [InlineData(1080f, 900f)]
    [InlineData(500f, 1921f)]
    public void APressOutsideTheGridCountsNowhere(float x, float y)
    {
        TouchCounterRecorder recorder = new GameObject("HeatMap").AddComponent<TouchCounterRecorder>();
        recorder.StartHeatMap();

        recorder.RecordMousePress(x, y);

        Assert.All(recorder.m_gridCounterData, count => Assert.Equal(0, count));
    }

    [Fact]
    public void TapsOfTheStartedHeatMapCountWrapAndShowInTheBase64()
    {
        TouchCounterRecorder recorder = new GameObject("HeatMap").AddComponent<TouchCounterRecorder>();
        recorder.StartHeatMap();
        // Counters are single bytes that wrap: two taps in the top left cell take 255 to 0 and
        // then to 1. The wait between them keeps the taps apart as two presses.
        recorder.m_gridCounterData[0] = 255;
        InputSystem.current!.script.Tap(10f, 1915f).Wait(1).Tap(10f, 1915f);

        m_host.StepFrames(4);

        Assert.Equal(1, recorder.m_gridCounterData[0]);
        Assert.Equal(Convert.ToBase64String(recorder.m_gridCounterData), recorder.m_base64);
        // After the stop the same tap leaves the counter at 1, so input is counted just while the
        // heat map runs.
        recorder.StopHeatMap();
        InputSystem.current!.script.Tap(10f, 1915f);
        m_host.StepFrames(3);
        Assert.Equal(1, recorder.m_gridCounterData[0]);
    }

    [Fact]
    public void ATimeStopperGivesBackTheScaleItFound()
    {
        Time.timeScale = 0.5f;
        TimeStopper stopper = new GameObject("Stopper").AddComponent<TimeStopper>();
        Assert.Equal(0f, Time.timeScale);
        // The scale set while the stopper exists is overwritten: the stopper remembers the 0.5
        // found when it was added and puts that back on destruction, not the 2 in force by then.
        Time.timeScale = 2f;

        EngineObject.DestroyImmediate(stopper.gameObject);

        Assert.Equal(0.5f, Time.timeScale);
    }

    [Fact]
    public void ADelayedCallRunsAfterItsGameTimeAndIsLostWhenTheObjectIsSwitchedOff()
    {
        var calls = new List<string>();
        Probe keeps = new GameObject("Keeps").AddComponent<Probe>();
        Probe leaves = new GameObject("Leaves").AddComponent<Probe>();
        keeps.Invoke(() => calls.Add("keeps"), 0.5f);
        leaves.Invoke(() => calls.Add("leaves"), 0.5f);

        m_host.RunFor(0.3f);
        Assert.Empty(calls);
        // At 0.3 seconds neither call is due. Switching the object off drops its waiting call,
        // while the other one runs during the next 0.5 seconds, which reach 0.8 in total.
        leaves.gameObject.SetActive(false);
        m_host.RunFor(0.5f);

        Assert.Equal(["keeps"], calls);
    }

    [Fact]
    public void SearchesFindComponentsRootByRootAndUpTheParents()
    {
        var first = new GameObject("First");
        var child = new GameObject("Child", first.transform);
        var hidden = new GameObject("Hidden", child.transform);
        hidden.SetActive(false);
        var second = new GameObject("Second");
        Probe onChild = child.AddComponent<Probe>();
        Probe onHidden = hidden.AddComponent<Probe>();
        Probe onSecond = second.AddComponent<Probe>();

        // The order follows the hierarchy: everything below the first root comes before the second
        // root. The flag decides whether components on inactive objects are included.
        Assert.Equal([onChild, onSecond], ComponentExtensions.FindObjectsOfTypeAll<Probe>(false));
        Assert.Equal([onChild, onHidden, onSecond], ComponentExtensions.FindObjectsOfTypeAll<Probe>(true));
        Assert.Same(onChild, ComponentExtensions.FindObjectOfTypeAll<Probe>(false));
        Assert.Same(onHidden, hidden.GetComponentInSelfOrFirstParent<Probe>());
        // The upward search starts at the object itself and then climbs, so an object without a
        // Probe gets its parent's, and a root without one gives null although its child has one.
        Assert.Same(onChild, new GameObject("Below", child.transform).GetComponentInSelfOrFirstParent<Probe>());
        Assert.Null(first.GetComponentInSelfOrFirstParent<Probe>());
    }

    /// <summary>
    /// Without the recursive flag just the root changes. With it the active child follows, and the
    /// inactive one joins when includeInactive is set too.
    /// </summary>
    [Theory]
    [InlineData(false, false, 13, 0, 0)]
    [InlineData(false, true, 13, 13, 0)]
    [InlineData(true, true, 13, 13, 13)]
    public void SetLayerByNameReachesTheObjectsAskedFor(bool includeInactive, bool recursive, int root, int child, int inactive)
    {
        // The content has to be registered before the call, since the layer is given by name and
        // must resolve to 13.
        Mirovan.Content.GameRunContent.Register();
        var building = new GameObject("Building");
        var piece = new GameObject("Piece", building.transform);
        var off = new GameObject("Off", building.transform);
        off.SetActive(false);

        building.SetLayer(Layers.EXPLOSIVE_MASK, includeInactive, recursive);
        // An unknown layer name is ignored: the piece keeps 0 in the first case and 13 in the
        // other two.
        piece.SetLayer("NoSuchLayer", false, false);

        Assert.Equal((root, child, inactive), (building.layer, piece.layer, off.layer));
    }

    [Fact]
    public void ChildHelpersWorkOnTheDirectChildren()
    {
        var parent = new GameObject("Parent");
        var a = new GameObject("A", parent.transform);
        var b = new GameObject("B", parent.transform);
        var grandChild = new GameObject("GrandChild", b.transform);
        b.SetActive(false);

        Assert.Equal([a.transform], parent.transform.GetFirstLevelChildren(false));
        Assert.Equal([a.transform, b.transform], parent.transform.GetFirstLevelChildren(true));
        parent.transform.DisableAllChildren();
        Assert.False(a.activeSelf);
        // Disabling stops at the direct children, so the grandchild's own flag stays true.
        // Destroying does reach it, because it goes down with its parent.
        Assert.True(grandChild.activeSelf);

        TransformEx.DestroyImmediateAllChildren(parent.transform);
        Assert.False(a.IsAlive);
        Assert.False(grandChild.IsAlive);
        Assert.Equal(0, parent.transform.childCount);
    }

    [Fact]
    public void OnlyTheFirstGameplayManagerStays()
    {
        GameplayManager first = new GameObject("First").AddComponent<GameplayManager>();
        GameplayManager second = new GameObject("Second").AddComponent<GameplayManager>();

        m_host.Step();

        Assert.Same(first, GameplayManager.instance);
        Assert.False(second.gameObject.IsAlive);
    }

    [Fact]
    public void TheUnscaledPointerPositionIsDividedByTheScreenWidth()
    {
        InputSystem.current!.script.Press(0, 540f, 960f);
        m_host.Step();

        // Both axes are divided by the width, so y does not end at 1 on a portrait screen: with a
        // width of 1080, 540 gives 0.5 and 960 gives about 0.89.
        Assert.Equal((0.5f, 960f / DeviceScreen.width), (InputExtension.unescaledMousePosition.x, InputExtension.unescaledMousePosition.y));
    }

    private sealed class Probe : Behaviour
    {
    }
}
