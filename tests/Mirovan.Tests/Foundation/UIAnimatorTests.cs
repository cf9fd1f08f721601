/*
 * Plays named states through a UIAnimator and checks which finished callbacks arrive, when they
 * arrive and where the element ends up. The constructor builds a controller in code, lists the
 * same state names on the UIAnimator, and runs one frame with the element at x = 100, which is
 * where each test begins. Callbacks add to m_finished, so its content shows both their order and
 * any repeat. Tests move time on by stepping the host.
 */
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>Named states played on an element's animator, with their finished callbacks and positions.</summary>
[Collection("GameHost")]
public sealed class UIAnimatorTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly List<string> m_finished = [];
    private readonly UIAnimator m_uiAnimator;
    private readonly Animator m_animator;

    public UIAnimatorTests()
    {
        var controller = new AnimatorController("Element");
        AnimatorControllerLayer layer = controller.AddLayer("Base Layer");
        layer.AddState("Idle", new AnimationClip("Idle", 1f) { isLooping = true });
        layer.AddState("Flash", new AnimationClip("Flash", 0f));
        AnimatorState pop = layer.AddState("Pop", new AnimationClip("Pop", 0.5f));
        AnimatorState settle = layer.AddState("Settle", new AnimationClip("Settle", 1f) { isLooping = true });
        // Pop passes into Settle by itself at its exit time, with no PlayAnimation call for
        // Settle.
        pop.AddTransition(settle).hasExitTime = true;
        layer.AddState("Rise", new AnimationClip("Rise").SetLocalPositionLine(new Vector3(0f, 10f, 0f), new Vector3(0f, 20f, 0f), 0.5f));
        layer.AddState("Pulse", new AnimationClip("Pulse", 0.5f));
        layer.AddState("Slide", new AnimationClip("Slide").SetLocalPositionLine(Vector3.zero, new Vector3(40f, 0f, 0f), 1f));

        var element = new GameObject("Element");
        // The element stays off until its controller, state list, flags and position are in place,
        // so it is switched on with a complete set-up.
        element.SetActive(false);
        m_animator = element.AddComponent<Animator>();
        m_animator.runtimeAnimatorController = controller;
        m_uiAnimator = element.AddComponent<UIAnimator>();
        foreach (string state in new[] { "Idle", "Flash", "Pop", "Settle", "Rise", "Pulse", "Slide" })
        {
            m_uiAnimator.AddState(state);
        }

        // The indexes follow the order of the AddState calls above: 4 is Rise, 5 is Pulse, 6 is
        // Slide. A name put in earlier shifts them, and the flags would land on other states.
        m_uiAnimator.GetAnimationList()[4].isPositionRelative = true;
        m_uiAnimator.GetAnimationList()[5].isPositionRelative = true;
        m_uiAnimator.GetAnimationList()[6].overrideFirstPosition = true;
        element.transform.localPosition = new Vector3(100f, 0f, 0f);
        element.SetActive(true);
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AStateWithoutLengthFinishesOnTheFrameAfterItIsSeenRunning()
    {
        Assert.True(m_uiAnimator.PlayAnimation("Flash", () => m_finished.Add("Flash")));
        // After two frames the state is current but unfinished; the third frame brings the
        // callback, even though the clip has zero length.
        m_host.Step();
        m_host.Step();
        Assert.Equal("Flash", m_uiAnimator.GetCurrentAnim());
        Assert.Empty(m_finished);

        m_host.Step();
        Assert.Equal(["Flash"], m_finished);

        // A further second shows that the callback is not repeated while the state stays current.
        m_host.RunFor(1f);
        Assert.Equal(["Flash"], m_finished);
    }

    [Fact]
    public void ARequestThatCannotPlayIsDroppedWithoutItsCallback()
    {
        // Three refusals are covered: a name the UIAnimator does not list, a listed name the
        // controller lacks, and a good name after StopAnimator. The run at the end gives a late
        // callback time to show up.
        Assert.False(m_uiAnimator.PlayAnimation("Missing", () => m_finished.Add("Missing")));
        m_uiAnimator.AddState("NotInController");
        Assert.False(m_uiAnimator.PlayAnimation("NotInController", () => m_finished.Add("NotInController")));

        m_uiAnimator.StopAnimator();
        Assert.False(m_uiAnimator.PlayAnimation("Flash", () => m_finished.Add("Flash")));
        m_host.RunFor(1f);

        Assert.Empty(m_finished);
    }

    [Fact]
    public void AskingForTheStateThatAlreadyPlaysKeepsTheEarlierCallback()
    {
        m_uiAnimator.PlayAnimation("Pop", () => m_finished.Add("first"));
        // Some frames must pass first, so that Pop is really running when it is asked for again.
        // At 0.5 s long it is still far from its end.
        m_host.StepFrames(3);

        Assert.False(m_uiAnimator.PlayAnimation("Pop", () => m_finished.Add("second"), checkIsPlayingFirst: true));
        m_host.RunFor(1f);

        Assert.Equal(["first"], m_finished);
    }

    [Fact]
    public void ATransitionIntoAnotherListedStateFinishesTheFirstAndAdoptsTheSecond()
    {
        m_uiAnimator.PlayAnimation("Pop", () => m_finished.Add("Pop"));
        m_host.StepFrames(3);
        Assert.Equal("Pop", m_uiAnimator.GetCurrentAnim());

        // One second outlasts the 0.5 s of Pop, so the exit-time transition has happened and
        // Settle is current.
        m_host.RunFor(1f);

        Assert.Equal(["Pop"], m_finished);
        Assert.Equal("Settle", m_uiAnimator.GetCurrentAnim());
    }

    [Fact]
    public void ARelativeStateMovesTheElementFromWhereItStood()
    {
        m_uiAnimator.PlayAnimation("Rise", () => m_finished.Add("Rise"));
        m_host.RunFor(1f);

        Assert.Equal(["Rise"], m_finished);
        // The clip ends on (0, 20, 0), which is added to the start (100, 0, 0) and gives (100, 20,
        // 0).
        Assert.True((m_uiAnimator.transform.localPosition - new Vector3(100f, 20f, 0f)).magnitude < 1e-3f, m_uiAnimator.transform.localPosition.ToString());
    }

    [Fact]
    public void ARelativeStateWhoseClipKeysNoPositionLeavesTheElementWhereItStood()
    {
        m_uiAnimator.PlayAnimation("Pulse", () => m_finished.Add("Pulse"));
        m_host.RunFor(1f);

        Assert.Equal(["Pulse"], m_finished);
        // Pulse is flagged relative too, but with no position in its clip nothing is added, so the
        // comparison can be exact.
        Assert.Equal(new Vector3(100f, 0f, 0f), m_uiAnimator.transform.localPosition);
    }

    [Fact]
    public void AnOverriddenFirstPositionStartsWhereTheElementStoodAndEndsOnTheClipsPosition()
    {
        m_uiAnimator.PlayAnimation("Slide", () => m_finished.Add("Slide"));
        m_host.Step();
        // The clip itself starts at x = 0, so a value above 95 after one frame shows that the
        // element's own place was taken as the start.
        Assert.True(m_uiAnimator.transform.localPosition.x > 95f, m_uiAnimator.transform.localPosition.ToString());

        m_host.RunFor(0.5f);
        Vector3 halfway = m_uiAnimator.transform.localPosition;
        // A straight line from 100 to 40 would stand near 70 here. The range fits a blend from the
        // start towards the clip's moving position, 100 * (1 - t) + 40 * t * t, which is 60 at t =
        // 0.5.
        Assert.InRange(halfway.x, 55f, 65f);

        m_host.RunFor(1f);
        Assert.Equal(["Slide"], m_finished);
        Assert.True((m_uiAnimator.transform.localPosition - new Vector3(40f, 0f, 0f)).magnitude < 1e-3f, m_uiAnimator.transform.localPosition.ToString());
    }
}
