/*
 * Checks how rectangles, canvas scaling and layout groups turn anchors, offsets and sizes into
 * screen positions. Tests build a hierarchy with the fixture's helpers on its 1080 × 1920 screen,
 * sometimes change the screen or step the host, then compare world corners through
 * `AssertCorners`. Expected values count from the bottom-left corner of the screen, and without a
 * scaler one canvas unit is one pixel. Screen size and safe area are set through the static
 * `DeviceScreen`, and the class belongs to the "GameHost" collection, whose tests xUnit does not
 * run in parallel with one another.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

[Collection("GameHost")]
public sealed class RectLayoutTests : UIFixture
{
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f)]
    [InlineData(1440, 2560, 0f, 4f / 3f, 1080f, 1920f)]
    [InlineData(1080, 2340, 0f, 1f, 1080f, 2340f)]
    [InlineData(1080, 2340, 1f, 2340f / 1920f, 886.15f, 1920f)]
    [InlineData(2160, 1920, 0.5f, 1.41421f, 1527.35f, 1357.65f)]
    public void AScalerMatchesTheReferenceResolutionToTheScreen(int width, int height, float match, float scale, float canvasWidth, float canvasHeight)
    {
        DeviceScreen.SetResolution(width, height);
        Canvas canvas = NewCanvas("Canvas");
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        // Match 0 scales by width (1440 / 1080 = 4/3) and match 1 by height (2340 / 1920 =
        // 1.21875). Between them the ratios blend geometrically: 2 and 1 at 0.5 give √2 = 1.41421,
        // where an arithmetic mean would give 1.5.
        scaler.matchWidthOrHeight = match;

        // The rectangle is read without stepping the host, so the scale must already be up to date
        // when it is asked for.
        Rect rect = RectTransform.Of(canvas.gameObject).rect;

        Assert.Equal(scale, canvas.scaleFactor, 0.0001f);
        Assert.Equal(canvasWidth, rect.width, 0.01f);
        Assert.Equal(canvasHeight, rect.height, 0.01f);
        // Canvas units vary with the scale, but the world corners stay in screen pixels and so
        // span the whole screen in each case.
        AssertCorners(RectTransform.Of(canvas.gameObject), new Rect(0f, 0f, width, height));
    }

    [Fact]
    public void AFullScreenRectInsideASafeAreaPanelCoversExactlyTheSafeArea()
    {
        DeviceScreen.SetResolution(1440, 3120);
        var safe = new Rect(0f, 96f, 1440f, 2880f);
        DeviceScreen.safeArea = safe;
        Canvas canvas = NewCanvas("Canvas");
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);

        RectTransform panel = NewStretched("SafeArea", canvas.transform);
        float height = panel.rect.height;
        // Dividing by the screen height and multiplying by the panel's height turns pixels into
        // canvas units, so the result holds at any scale. `height` is read first, while the panel
        // still covers the whole canvas.
        panel.offsetMin = new Vector2(0f, DeviceScreen.safeArea.yMin / DeviceScreen.height * height);
        // A top offset is measured from the parent's top edge, so it is negative for an inset:
        // here (2976 - 3120) pixels, or 144 pixels down, in canvas units.
        panel.offsetMax = new Vector2(0f, (DeviceScreen.safeArea.yMax / DeviceScreen.height * height) - height);
        RectTransform content = NewStretched("Content", panel.transform);

        AssertCorners(content, safe);
        Assert.Equal(safe.height / canvas.scaleFactor, content.rect.height, 0.01f);
    }

    [Fact]
    public void AnElementAnchoredToACornerStaysThereWhenTheScreenChanges()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform badge = NewRect("Badge", canvas.transform, new Vector2(-60f, -60f), new Vector2(80f, 80f));
        // Moving the anchors keeps the anchored position of (-60, -60) but measures it from the
        // top-right corner. The centre becomes (1020, 1860), and half of 80 on each side gives a
        // corner at (980, 1820).
        badge.anchorMin = Vector2.one;
        badge.anchorMax = Vector2.one;
        AssertCorners(badge, new Rect(980f, 1820f, 80f, 80f));

        DeviceScreen.SetResolution(1200, 2600);
        host.Step();

        Assert.Equal(new Vector3(1140f, 2540f, 0f), badge.transform.position);
        AssertCorners(badge, new Rect(1100f, 2500f, 80f, 80f));
    }

    [Fact]
    public void AMoveOfTheTransformBecomesTheNewAnchoredPosition()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform box = NewRect("Box", canvas.transform, new Vector2(10f, 20f), new Vector2(100f, 100f));

        // A local move is added to the anchored position: (10 + 5, 20 - 5) = (15, 15).
        box.transform.localPosition += new Vector3(5f, -5f, 0f);
        Assert.Equal(new Vector2(15f, 15f), box.anchoredPosition);

        // The anchors sit at the canvas centre (540, 960), so a world position of (100, 100) reads
        // back as (100 - 540, 100 - 960).
        box.transform.position = new Vector3(100f, 100f, 0f);
        Assert.Equal(new Vector2(-440f, -860f), box.anchoredPosition);

        RectTransform other = NewStretched("Other", canvas.transform);
        // Raising the lower-left offset by 200 moves the centre of `other` to (640, 1060). The box
        // keeps its world position when reparented, so its anchored position has to change to
        // (-540, -960).
        other.offsetMin = new Vector2(200f, 200f);
        box.transform.SetParent(other.transform, worldPositionStays: true);
        Assert.Equal(new Vector3(100f, 100f, 0f), box.transform.position);
        Assert.Equal(new Vector2(-540f, -960f), box.anchoredPosition);
    }

    [Fact]
    public void OffsetsAndPivotPlaceTheCorners()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform bar = NewStretched("Bar", canvas.transform);
        // Both anchors now have y = 1, which makes the bar a strip hung from the canvas's top edge
        // and stretched in width. Its offsets put it between 1920 - 150 and 1920 - 50.
        bar.anchorMin = new Vector2(0f, 1f);
        bar.pivot = new Vector2(0.5f, 1f);
        bar.offsetMin = new Vector2(20f, -150f);
        bar.offsetMax = new Vector2(-20f, -50f);

        AssertCorners(bar, new Rect(20f, 1770f, 1040f, 100f));
        Assert.Equal(new Vector2(0f, -50f), bar.anchoredPosition);
        // The size delta is the upper-right offset minus the lower-left one: -20 - 20 = -40 and
        // -50 + 150 = 100. The negative width means 40 narrower than the parent.
        Assert.Equal(new Vector2(-40f, 100f), bar.sizeDelta);

        // The pivot is on the top edge, so that edge stays at 1870 and the bar grows downwards to
        // 1570.
        bar.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 300f);
        AssertCorners(bar, new Rect(20f, 1570f, 1040f, 300f));
    }

    [Fact]
    public void WorldCornersFollowRotationAndScale()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform box = NewRect("Box", canvas.transform, Vector2.zero, new Vector2(200f, 100f));
        box.transform.localRotation = Quaternion.Euler(0f, 0f, 90f);
        box.transform.localScale = new Vector3(2f, 2f, 1f);

        AssertCorners(box, new Rect(440f, 760f, 200f, 400f));
        // Both points tell the turned box from an unturned one. Scaled but unturned it would span
        // x 340 to 740 and y 860 to 1060, missing the first point and holding the second.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(540f, 1150f)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(700f, 960f)));
    }

    [Fact]
    public void AScreenInstantiatedUnderTheCanvasFillsIt()
    {
        GameObject template = Templates.Create("Screen");
        RectTransform rt = RectTransform.Of(template);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        new GameObject("Title", template.transform).AddComponent<Text>().rectTransform.anchoredPosition = new Vector2(0f, 700f);

        Canvas canvas = NewCanvas("Canvas");
        // The copy keeps the template's stretched anchors and zero size delta, so it takes its
        // size from the canvas. The title, 700 above the centre, lands at 960 + 700 = 1660.
        GameObject screen = EngineObject.Instantiate(template, canvas.transform);

        AssertCorners(RectTransform.Of(screen), new Rect(0f, 0f, 1080f, 1920f));
        Assert.Equal(new Vector3(540f, 1660f, 0f), screen.transform.Find("Title")!.position);
    }

    [Fact]
    public void AVerticalGroupStacksItsActiveChildrenFromTheTop()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform list = NewRect("List", canvas.transform, Vector2.zero, new Vector2(400f, 1000f));
        VerticalLayoutGroup group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5f;
        // With forced expansion off, the rows keep their preferred heights instead of sharing what
        // is left of the list's 1000.
        group.childForceExpandHeight = false;
        RectTransform[] rows = new RectTransform[4];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = NewRect($"Row{i}", list.transform, Vector2.zero, new Vector2(50f, 50f));
            rows[i].gameObject.AddComponent<LayoutElement>().preferredHeight = 100f + (10f * i);
        }

        // An inactive row takes neither height nor spacing. The list's top is at 1460, so after 20
        // of padding the first row spans 1440 to 1340, and the third starts just 5 below it.
        rows[1].gameObject.SetActive(false);
        host.Step();

        AssertCorners(rows[0], new Rect(350f, 1340f, 380f, 100f));
        AssertCorners(rows[2], new Rect(350f, 1215f, 380f, 120f));
        AssertCorners(rows[3], new Rect(350f, 1080f, 380f, 130f));
    }

    [Fact]
    public void AHorizontalGroupSharesItsWidthAndCentresChildrenItDoesNotSize()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform row = NewRect("Row", canvas.transform, Vector2.zero, new Vector2(600f, 100f));
        HorizontalLayoutGroup group = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        group.childControlWidth = false;
        group.childControlHeight = false;
        group.childAlignment = TextAnchor.MiddleCenter;
        RectTransform a = NewRect("A", row.transform, Vector2.zero, new Vector2(100f, 40f));
        RectTransform b = NewRect("B", row.transform, Vector2.zero, new Vector2(100f, 60f));

        // Lays the row out at once, with no host step. Each child gets half of the 600 as its slot
        // and sits in the middle of it: 240 + (300 - 100) / 2 = 340, then 640.
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        AssertCorners(a, new Rect(340f, 940f, 100f, 40f));
        AssertCorners(b, new Rect(640f, 930f, 100f, 60f));
    }

    [Fact]
    public void ANestedGroupAsksForTheSizeOfItsChildren()
    {
        Canvas canvas = NewCanvas("Canvas");
        RectTransform list = NewRect("List", canvas.transform, Vector2.zero, new Vector2(500f, 1000f));
        VerticalLayoutGroup column = list.gameObject.AddComponent<VerticalLayoutGroup>();
        column.childForceExpandHeight = false;
        RectTransform row = NewRect("Row", list.transform, Vector2.zero, new Vector2(10f, 10f));
        HorizontalLayoutGroup cells = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        cells.padding = new RectOffset(0, 0, 5, 5);
        // The row asks for its tallest cell plus padding, 120 + 10 = 130, which replaces its own
        // height of 10. The cell that prefers 80 is still stretched to the full inner 120.
        foreach (float height in new[] { 80f, 120f })
        {
            NewRect($"Cell{height}", row.transform, Vector2.zero, Vector2.zero).gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        }

        host.Step();

        AssertCorners(row, new Rect(290f, 1330f, 500f, 130f));
        AssertCorners(row.transform.GetChild(0).GetComponent<RectTransform>()!, new Rect(290f, 1335f, 250f, 120f));
    }

    /// <summary>
    /// Compares the box spanned by two opposite corners. Minimum and maximum are needed because a
    /// turn can move corner 0 away from the lower left; at 90° it becomes the lower right. The box
    /// equals the true outline only for turns by multiples of 90°.
    /// </summary>
    private static void AssertCorners(RectTransform rt, Rect expected)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        Rect actual = Rect.MinMaxRect(
            MathF.Min(corners[0].x, corners[2].x),
            MathF.Min(corners[0].y, corners[2].y),
            MathF.Max(corners[0].x, corners[2].x),
            MathF.Max(corners[0].y, corners[2].y));
        Assert.Equal(expected.xMin, actual.xMin, 0.01f);
        Assert.Equal(expected.yMin, actual.yMin, 0.01f);
        Assert.Equal(expected.xMax, actual.xMax, 0.01f);
        Assert.Equal(expected.yMax, actual.yMax, 0.01f);
    }
}
