/*
 * Exercises the helpers that tie interface elements to world objects, and two standalone widgets,
 * on a live game host. The constructor sets up the main camera. Each test then builds its own
 * objects, most of them under the shared screen canvas, and lets the host run for some frames or
 * seconds so that the components update. The results are read from transforms, colours, texts and
 * callback counts. Expected positions are worked out from the canvas itself, so the tests do not
 * depend on a particular resolution.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using Mirovan.Tests.Foundation;

namespace Mirovan.Tests.Game.Screens;

/// <summary>
/// The helpers that place interface elements over world objects, and the widgets nothing in the game
/// drives yet, under an orthographic main camera 10 units tall looking along +z.
/// </summary>
[Collection("GameHost")]
public sealed class HudHelperTests : IDisposable
{
    /// <summary>
    /// Field initialisers run top to bottom, before the constructor body, so the host exists before
    /// the canvas and the camera are created. xUnit builds a new instance of the class, and so a
    /// new host, for each test.
    /// </summary>
    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly Canvas m_canvas = UITestKit.NewScreenCanvas();

    public HudHelperTests()
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        // The orthographic size is half the view's height, so 5 shows world y from -5 to 5.
        // Targets at z 0 lie in front of the camera, which stands at z -10.
        camera.orthographic = true;
        camera.orthographicSize = 5f;
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AFollowerSitsOverItsTargetWithItsOffsetUntilFollowingStops()
    {
        var target = new GameObject("Target");
        target.transform.position = new Vector3(1f, 2f, 0f);
        var element = new GameObject("Follower", m_canvas.transform);
        RectTransform.Of(element);
        UIFollowWorldSpaceObject follower = element.AddComponent<UIFollowWorldSpaceObject>();
        follower.SetTarget(target.transform);
        follower.SetCanvas(m_canvas);
        follower.m_offset = new Vector2(10f, -5f);
        m_host.Step();

        // The offset is added after the conversion, so it counts in canvas units and not in world
        // units.
        AssertNear(m_canvas.WorldToCanvasPosition(target.transform.position) + new Vector3(10f, -5f, 0f), element.transform.localPosition);
        target.transform.position = new Vector3(-2f, -3f, 0f);
        m_host.Step();
        // This second position is kept as the one that must survive once following is switched
        // off.
        Vector3 followed = element.transform.localPosition;
        AssertNear(m_canvas.WorldToCanvasPosition(target.transform.position) + new Vector3(10f, -5f, 0f), followed);

        follower.m_follow = false;
        // The target moves after following stops, so an element that still followed would leave
        // the saved position and fail the last check.
        target.transform.position = Vector3.zero;
        m_host.Step();
        AssertNear(followed, element.transform.localPosition);
    }

    [Fact]
    public void AnIndicatorHidesOverItsTargetAndPointsAtItFromTheEdgeOnceItLeaves()
    {
        OnScreenIndicators indicators = NewIndicators();
        indicators.m_rotate = true;
        var target = new GameObject("Target");
        int entered = 0;
        int left = 0;
        OnScreenIndicators.AddTarget(target.transform, () => entered++, () => left++);
        // The arrow exists as soon as the target is added, before any step. It is fetched now
        // because removing the target also takes its entry out of the dictionary.
        GameObject arrow = indicators.Targets[target.transform].indicator!;

        m_host.StepFrames(2);
        Assert.False(arrow.activeSelf);
        Assert.Equal((1, 0), (entered, left));

        // The view is only 10 units tall, so x = 50 is far beyond its right edge. The 400 frames
        // give the arrow time to settle there before its position is read.
        target.transform.position = new Vector3(50f, 0f, 0f);
        m_host.StepFrames(400);

        Assert.True(arrow.activeSelf);
        Assert.Equal((1, 1), (entered, left));
        Rect area = RectTransform.Of(m_canvas.gameObject).rect;
        // The target is straight to the right, so the arrow stops at half the canvas width less
        // the edge buffer, measured from the centre.
        Assert.Equal((area.width * 0.5f) - indicators.m_edgeBuffer, arrow.transform.localPosition.x, 1);
        // DeltaAngle gives a signed difference, so a z rotation of 270 compares as -90: a quarter
        // turn clockwise, from up to right.
        Assert.Equal(-90f, MathX.DeltaAngle(0f, arrow.transform.localEulerAngles.z), 1);

        // Hiding only deactivates the arrow, while removing its target destroys it. The two are
        // therefore checked with activeSelf and then IsAlive.
        OnScreenIndicators.Hide();
        m_host.Step();
        Assert.False(arrow.activeSelf);
        OnScreenIndicators.RemoveTarget(target.transform);
        m_host.Step();
        Assert.False(arrow.IsAlive);
    }

    [Fact]
    public void ACallbackMayAddAndRemoveTargetsWhileTheIndicatorsArePlaced()
    {
        OnScreenIndicators indicators = NewIndicators();
        var first = new GameObject("First");
        var second = new GameObject("Second");
        int secondEntered = 0;

        // The first target hands over to the second as soon as it is seen.
        OnScreenIndicators.AddTarget(first.transform, () =>
        {
            // Both calls change the set of targets while the indicators are being placed. Walking
            // the live collection would throw at this point, which the host's error count would
            // show.
            OnScreenIndicators.AddTarget(second.transform, () => secondEntered++);
            OnScreenIndicators.RemoveTarget(first.transform);
        });
        // Three frames leave room for the second target, added during a frame, to be seen in a
        // later one. Its callback must still have run only once.
        m_host.StepFrames(3);

        Assert.Equal(0, m_host.ErrorCount);
        Assert.Equal(1, secondEntered);
        Assert.Equal([second.transform], indicators.Targets.Keys);
    }

    [Fact]
    public void AHealthBarShowsItsShareFlashesAndSettlesOnTheGradientsColour()
    {
        var go = new GameObject("HealthBar", m_canvas.transform);
        HealthBar bar = go.AddComponent<HealthBar>();
        bar.slider = new GameObject("Slider", go.transform).AddComponent<Slider>();
        bar.fillImage = new GameObject("Fill", go.transform).AddComponent<Image>();
        bar.colorGradient.colorKeys = [new GradientColorKey(new Color(1f, 0f, 0f), 0f), new GradientColorKey(new Color(0f, 1f, 0f), 1f)];

        // The second value arrives before any time has passed, so the bar has to end on the state
        // for 5000 and not on the one for 250.
        bar.UpdateHealthbar(250f);
        bar.UpdateHealthbar(5000f);
        // The colour is compared exactly, so the flash must be completely over by now. A full bar
        // then takes the gradient's colour at 1, which is green.
        m_host.RunFor(0.7f);

        Assert.Equal(1f, bar.slider.value);
        Assert.Equal(new Color(0f, 1f, 0f), bar.fillImage.color);
    }

    [Fact]
    public void AMoneyPopupShowsItsAmountRisesAndGoes()
    {
        var go = new GameObject("MoneyPopup");
        MoneyPopup popup = go.AddComponent<MoneyPopup>();
        popup.moneyText = go.AddComponent<Text>();

        popup.SetupAndPlay(25);
        m_host.RunFor(0.75f);

        Assert.Equal("25", popup.moneyText.text);
        // The popup starts at the origin, so after the rise its position equals the offset itself.
        // It is still alive at 0.75 seconds and gone by 0.85.
        AssertNear(popup.moveOffset, go.transform.position);
        m_host.RunFor(0.1f);
        Assert.False(go.IsAlive);
    }

    /// <summary>
    /// The model is assigned before any target is added, because adding one creates its arrow at
    /// once. The root is stretched over the canvas so that edge positions can be checked against
    /// the canvas rect.
    /// </summary>
    private OnScreenIndicators NewIndicators()
    {
        var root = new GameObject("Indicators", m_canvas.transform);
        UITestKit.Stretch(root);
        OnScreenIndicators indicators = root.AddComponent<OnScreenIndicators>();
        GameObject model = Templates.Create("Arrow");
        RectTransform.Of(model);
        indicators.m_indicatorModel = model;
        return indicators;
    }

    /// <summary>
    /// Allows a distance of 0.01 over all three axes, since the positions have passed through float
    /// conversions.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-2f, $"expected {expected}, got {actual}");
}
