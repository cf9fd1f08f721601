/*
 * Exercises four components in a running host: the safe-area fitter, the loading spinner, the time
 * pause and the invisible hit area. Each test builds its objects in code, steps the host so that
 * layout and deferred destruction take effect, then reads the resulting state. Components that
 * read their fields on activation are built on an inactive object, filled in and only then
 * switched on. Screen size and safe area are static, so Dispose resets both.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>The small interface components every screen uses: safe-area fit, spinner, time pause, invisible hit area.</summary>
[Collection("GameHost")]
public sealed class CoreUIComponentsTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose()
    {
        DeviceScreen.ClearSafeArea();
        DeviceScreen.SetResolution(DeviceScreen.DEFAULT_WIDTH, DeviceScreen.DEFAULT_HEIGHT);
        m_host.Dispose();
    }

    // Layout units are those of a 1080 × 1920 reference, whatever the screen's pixels.
    [Theory]
    [InlineData(1080, 1920, 0f, 1920f, true, true, 0f, 0f)]
    [InlineData(1080, 1920, 60f, 1840f, true, true, 60f, -80f)]
    [InlineData(1080, 1920, 60f, 1840f, true, false, 0f, -80f)]
    [InlineData(1080, 1920, 60f, 1840f, false, true, 60f, 0f)]
    [InlineData(540, 960, 30f, 920f, true, true, 60f, -80f)]
    public void TheContentRectangleIsFittedIntoTheSafeArea(int width, int height, float safeBottom, float safeTop,
        bool useTop, bool useBottom, float expectedBottom, float expectedTop)
    {
        DeviceScreen.SetResolution(width, height);
        // The rectangle starts at the bottom edge in screen pixels. On the 540 × 960 screen it
        // spans 30 to 920, leaving 30 below and 40 above; with two layout units to a pixel that
        // becomes offsets of 60 and -80.
        DeviceScreen.safeArea = new Rect(0f, safeBottom, width, safeTop - safeBottom);
        VelmoraCanvas fitter = NewFitter(canvas => { }, useTop, useBottom);

        m_host.Step();

        RectTransform content = fitter.ContentRect!;
        // The anchors stay stretched over the whole parent, so the insets are carried by the
        // offsets alone. The top offset is negative because it points down from the upper edge.
        Assert.Equal((Vector2.zero, Vector2.one), (content.anchorMin, content.anchorMax));
        Assert.Equal(new Vector2(0f, expectedBottom), content.offsetMin);
        Assert.Equal(new Vector2(0f, expectedTop), content.offsetMax);
    }

    [Fact]
    public void ANewSafeAreaIsFittedFromTheWholeHeightNotTheAlreadyFittedOne()
    {
        DeviceScreen.safeArea = new Rect(0f, 60f, 1080f, 1780f);
        VelmoraCanvas fitter = NewFitter(canvas => { });
        m_host.Step();

        // This area runs from 100 to 1820, leaving 100 on both sides of 1920. Measured from the
        // rectangle already fitted, the old insets of 60 and 80 would distort the result.
        DeviceScreen.safeArea = new Rect(0f, 100f, 1080f, 1720f);
        // More than one frame is run, so an inset that grew with each refit would be noticed.
        m_host.StepFrames(3);

        Assert.Equal(new Vector2(0f, 100f), fitter.ContentRect!.offsetMin);
        Assert.Equal(new Vector2(0f, -100f), fitter.ContentRect.offsetMax);
        Assert.Equal(1720f, fitter.ContentRect.rect.height, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBackgroundShowsItsPictureOrIsSwitchedOff(bool withPicture)
    {
        Sprite picture = Sprite.Create(new Texture2D(4, 4, "bg"));
        Image? background = null;
        // The image is made in the build step and handed over in the configure step, which runs
        // while the fitter is still inactive.
        NewFitter(canvas =>
        {
            var go = new GameObject("Background", canvas.transform);
            background = go.AddComponent<Image>();
        }, configure: fitter =>
        {
            fitter.m_backgroundImage = background;
            fitter.m_bgSprite = withPicture ? picture : null;
        });

        m_host.Step();

        // Without a sprite the whole object is switched off, not just the image left blank.
        Assert.Equal(withPicture, background!.gameObject.activeSelf);
        Assert.Equal(withPicture ? picture : null, background.sprite);
    }

    [Fact]
    public void TheSpinnerShowsWhileARequestIsPendingAndItsCountNeverGoesBelowZero()
    {
        var parent = new GameObject("Widgets");
        var wheel = new GameObject("Wheel", parent.transform);
        var spinnerObject = new GameObject("Spinner", parent.transform);
        // Kept inactive until the list is filled, because switching the spinner on is what hides
        // it and its wheel.
        spinnerObject.SetActive(false);
        LoadingSpinnerWidget spinner = spinnerObject.AddComponent<LoadingSpinnerWidget>();
        // The null entry checks that a gap in the list is skipped when the objects are switched.
        spinner.m_turnOnObjects = [wheel, null];
        spinnerObject.SetActive(true);
        Assert.Equal((false, false), (spinnerObject.activeSelf, wheel.activeSelf));

        spinner.AddRequest();
        spinner.AddRequest();
        spinner.RemoveRequest();
        // Two requests less one leaves one pending, which is enough to keep everything visible.
        Assert.Equal((true, true, 1), (spinnerObject.activeSelf, wheel.activeSelf, spinner.NumPendingRequests));

        spinner.RemoveRequest();
        // One removal more than there were requests. If the count fell to -1, the next AddRequest
        // would bring it only to 0 and the spinner would stay hidden.
        spinner.RemoveRequest();
        Assert.Equal((false, false, 0), (spinnerObject.activeSelf, wheel.activeSelf, spinner.NumPendingRequests));

        spinner.AddRequest();
        spinner.AddRequest();
        // Clear drops both pending requests at once, where RemoveRequest would need two calls.
        spinner.Clear();
        Assert.Equal((false, 0), (spinnerObject.activeSelf, spinner.NumPendingRequests));
    }

    [Fact]
    public void GameTimeStaysStoppedUntilTheLastPausingObjectGoes()
    {
        var first = new GameObject("PauseA").AddComponent<PauseTimeScale>();
        var second = new GameObject("PauseB").AddComponent<PauseTimeScale>();
        // Time stops as soon as the components are added, with no step of the host needed.
        Assert.Equal(0f, Time.timeScale);
        float before = Time.time;

        EngineObject.Destroy(first.gameObject);
        // Running the host for half a second completes the destruction and shows that the second
        // object alone still holds the clock.
        m_host.RunFor(0.5f);
        Assert.Equal((0f, before), (Time.timeScale, Time.time));

        EngineObject.Destroy(second.gameObject);
        // Destruction is deferred, so the time scale is read only after a step.
        m_host.Step();
        Assert.Equal(1f, Time.timeScale);
        m_host.RunFor(0.5f);
        Assert.True(Time.time > before);
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void AnInvisibleAreaStillTakesTheTapsOverWhatLiesBelow(bool takesTaps, int expectedClicks)
    {
        Canvas canvas = UITestKit.NewScreenCanvas();
        Button button = UITestKit.NewButton("Play", canvas.transform, Vector2.zero);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Created after the button under the same parent, so it is drawn later and lies on top of
        // it.
        var cover = new GameObject("Blocker", canvas.transform);
        UITestKit.Stretch(cover);
        // With the flag on, the cover takes the tap and the button hears nothing; with it off, the
        // tap passes through and is counted once.
        cover.AddComponent<NonDrawingGraphic>().raycastTarget = takesTaps;
        m_host.Step();

        UITestKit.Tap(m_host, button);

        Assert.Equal(expectedClicks, clicks);
    }

    // A root canvas scaled to the 1080 × 1920 reference, with a content canvas stretched over it.
    private static VelmoraCanvas NewFitter(Action<Canvas> build, bool useTop = true, bool useBottom = true,
        Action<VelmoraCanvas>? configure = null)
    {
        Canvas root = UITestKit.NewScreenCanvas();
        var contentObject = new GameObject("Content", root.transform);
        UITestKit.Stretch(contentObject);
        Canvas content = contentObject.AddComponent<Canvas>();
        // The callback receives the root canvas, so what it adds becomes a sibling of the content
        // and is not moved by the fitting.
        build(root);
        var fitterObject = new GameObject("SafeArea", root.transform);
        // Inactive while the fields are set, so the fitter finds its canvas and flags in place
        // when it is first switched on.
        fitterObject.SetActive(false);
        VelmoraCanvas fitter = fitterObject.AddComponent<VelmoraCanvas>();
        fitter.m_canvas = content;
        fitter.m_useTopSafeArea = useTop;
        fitter.m_useBottomSafeArea = useBottom;
        configure?.Invoke(fitter);
        fitterObject.SetActive(true);
        return fitter;
    }
}
