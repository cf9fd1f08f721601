/*
 * Drives a small creative scene by touch events and checks the animator's speed, the director's
 * state and the time scale. The constructor registers BuildScene as a scene, loads it and steps
 * once, so each test starts on a running scene. Touches reach the CPIAnimationPlayer through the
 * static TouchArea.SendInputEvent; the player then ramps the speeds until a CPICompletedEvent
 * takes control from it. Continue builds the scene anew, after which objects found earlier are
 * dead.
 */
using Mirovan.Content;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Game.Screens;
using VLCore.UI;
using VLGameplay;

namespace Mirovan.Tests.Game.Screens;

/// <summary>A creative scene: an animated object and a sequence driven by touches, the hint hand, the canvas and the continue button.</summary>
[Collection("GameHost")]
public sealed class CreativeSceneTests : IDisposable
{
    private const string SCENE = "Creative";
    /// <summary>
    /// Handed to the player as m_playStopTime. The tests look at half of it to catch a speed in
    /// mid-ramp, and run past it to see the ramp finished.
    /// </summary>
    private const float RAMP = 0.5f;

    private readonly GameHost m_host = new(new GameHostOptions());

    public CreativeSceneTests()
    {
        SceneManager.RegisterScene(SCENE, "Scenes/" + SCENE, _ => BuildScene());
        SceneManager.LoadScene(SCENE);
        m_host.Step();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Looked up on each use and not kept in a field, so it still finds the living player after the
    /// scene has started over.
    /// </summary>
    private static CPIAnimationPlayer Player => EngineObject.FindObjectOfType<CPIAnimationPlayer>()!;

    private static Animator Animator => Player.m_animators[0];

    private static Director Director => Player.m_directors[0];

    [Fact]
    public void TheSceneStartsFrozenAndAReleaseBeforeAnyTouchLeavesTheTimeScaleAlone()
    {
        Assert.Equal((0f, DirectorPlayState.Paused, 1f), (Animator.speed, Director.state, Time.timeScale));
        // 0.7 is neither stopped nor full speed, so a write of either value by the release would
        // show.
        Time.timeScale = 0.7f;

        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        m_host.RunFor(1f);

        Assert.Equal((0f, DirectorPlayState.Paused, 0.7f), (Animator.speed, Director.state, Time.timeScale));
    }

    [Fact]
    public void TheFirstTouchStartsTheSequenceAtOnceWhileTheAnimatorsRampAndLaterTouchesRampTheTimeScale()
    {
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        // Checked before a frame has passed: the director plays at once, while the animator still
        // has its ramp ahead.
        Assert.Equal((DirectorPlayState.Playing, 1f), (Director.state, Time.timeScale));
        m_host.RunFor(RAMP / 2f);
        // 0.25 s of a 0.5 s ramp should stand near 0.5; the wide range leaves room for frame
        // lengths.
        Assert.InRange(Animator.speed, 0.3f, 0.7f);
        m_host.RunFor(RAMP);
        Assert.Equal(1f, Animator.speed);

        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        m_host.RunFor(RAMP / 2f);
        Assert.InRange(Time.timeScale, 0.3f, 0.7f);
        m_host.RunFor(RAMP);
        Assert.Equal((0f, 0f), (Animator.speed, Time.timeScale));

        // This ramp starts at a time scale of 0, where scaled time stands still, so it can only
        // finish if it does not count on scaled time.
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        m_host.RunFor(RAMP + 0.1f);
        Assert.Equal((1f, 1f), (Animator.speed, Time.timeScale));
    }

    [Fact]
    public void AtCompletionTouchesChangeNothingTheHintGoesAndTheScreenShowsAndContinueStartsOver()
    {
        GameObject hint = EngineObject.FindObjectOfType<CPIFTUE>()!.gameObject;
        UIAnimator hintAnimator = hint.GetComponent<UIAnimator>()!;
        m_host.StepFrames(3);
        Assert.Equal(CPIFTUE.ANIM_CPI_FTUE_IN, hintAnimator.GetCurrentAnim());
        TouchArea.SendInputEvent(TouchArea.PressType.DOWN);
        m_host.StepFrames(3);
        Assert.Equal(CPIFTUE.ANIM_CPI_FTUE_OUT, hintAnimator.GetCurrentAnim());
        m_host.RunFor(RAMP + 0.1f);
        GameObject screen = EngineObject.FindObjectOfType<CPICanvas>()!.m_levelCompleteScreen!;
        Assert.False(screen.activeSelf);

        // Completion comes before the release on purpose: a release would otherwise ramp both
        // values down to 0, as the test above shows, and here they must stay at 1.
        EngineObject.FindObjectOfType<CPICompletedEvent>()!.TriggerCompleteEvent();
        TouchArea.SendInputEvent(TouchArea.PressType.UP);
        m_host.RunFor(RAMP + 0.1f);

        Assert.Equal((1f, 1f), (Animator.speed, Time.timeScale));
        Assert.False(Player.m_enabled);
        Assert.False(hint.activeSelf);
        Assert.True(screen.activeSelf);

        screen.GetComponent<CPILevelCompleteScreen>()!.PressedContinue();
        m_host.StepFrames(4);

        // The hint found at the start belongs to the scene before the restart, so the player, the
        // canvas and the new hint are looked up again below.
        Assert.False(hint.IsAlive);
        Assert.True(Player.m_enabled);
        Assert.Equal((0f, DirectorPlayState.Paused), (Animator.speed, Director.state));
        Assert.False(EngineObject.FindObjectOfType<CPICanvas>()!.m_levelCompleteScreen!.activeSelf);
        Assert.Equal(CPIFTUE.ANIM_CPI_FTUE_IN, EngineObject.FindObjectOfType<CPIFTUE>()!.GetComponent<UIAnimator>()!.GetCurrentAnim());
    }

    private static void BuildScene()
    {
        var actors = new GameObject("Actors");
        UITemplateParts.StatesAnimator(new GameObject("Walker", actors.transform), ("Walk", 1f));
        Director director = new GameObject("Sequence", actors.transform).AddComponent<Director>();
        // If the sequence played by itself, the scene would not start frozen and the first touch
        // would have nothing to start.
        director.playOnAwake = false;
        director.playableAsset = new DirectorSequence("Story") { duration = 10f };
        CPIAnimationPlayer player = new GameObject("Player").AddComponent<CPIAnimationPlayer>();
        // The player gets only the parent object; the walker's animator and the director sit on
        // its children, and the tests reach them through m_animators and m_directors.
        player.m_gameObjects = [actors];
        player.m_playStopTime = RAMP;

        var hint = new GameObject("Hint");
        UIAnimator hintAnimator = UITemplateParts.StatesAnimator(hint, (CPIFTUE.ANIM_CPI_FTUE_IN, 0.3f), (CPIFTUE.ANIM_CPI_FTUE_OUT, 0.3f));
        hint.AddComponent<CPIFTUE>().m_uiAnimator = hintAnimator;

        // The screen is left active here, yet the tests expect it hidden once the scene runs and
        // shown again only at completion.
        var screen = new GameObject("LevelComplete");
        screen.AddComponent<CPILevelCompleteScreen>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<CPICanvas>().m_levelCompleteScreen = screen;
        new GameObject("End").AddComponent<CPICompletedEvent>();
    }
}
