/*
 * Checks the conversions from viewport, screen and world points to canvas positions, and the
 * picking of random visible world points. Canvas positions are measured from the centre, so on a
 * 1080 × 1920 canvas x runs from -540 to 540 and y from -960 to 960. The helpers at the end build
 * a canvas with its layout already computed and an orthographic camera. The screen resolution is
 * static, so Dispose puts the default back.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

[Collection("GameHost")]
public sealed class CanvasPositioningTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose()
    {
        DeviceScreen.SetResolution(DeviceScreen.DEFAULT_WIDTH, DeviceScreen.DEFAULT_HEIGHT);
        m_host.Dispose();
    }

    [Theory]
    [InlineData(0.75f, 0.25f, 270f, -480f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    [InlineData(0f, 1f, -540f, 960f)]
    public void ViewportPointsScaleByTheCanvasSize(float x, float y, float canvasX, float canvasY)
    {
        Canvas canvas = NewCanvas();

        // Half is taken off before scaling: (0.75 - 0.5) × 1080 = 270 and (0.25 - 0.5) × 1920 =
        // -480. The incoming z of 7 is dropped.
        Assert.Equal(new Vector3(canvasX, canvasY, 0f), canvas.ViewportToCanvasPosition(new Vector3(x, y, 7f)));
    }

    [Fact]
    public void ScreenPointsAreTakenAsFractionsOfTheScreen()
    {
        DeviceScreen.SetResolution(540, 960);
        Canvas canvas = NewCanvas();
        var scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        // Lets the scaler apply the reference resolution before the conversion reads the canvas
        // size.
        Canvas.ForceUpdateCanvases();

        // 405 / 540 is 0.75 and 240 / 960 is 0.25, the same fractions as in the viewport test, so
        // the result is in canvas units and not in pixels.
        Assert.Equal(new Vector3(270f, -480f, 0f), canvas.ScreenToCanvasPosition(new Vector3(405f, 240f, 0f)));
    }

    // An orthographic main camera 10 units tall, so a 1080 × 1920 screen sees x in ±2.8125 and y in ±5.
    [Theory]
    [InlineData(0f, 5f, 0f, 960f)]
    [InlineData(1.40625f, -2.5f, 270f, -480f)]
    [InlineData(-2.8125f, 0f, -540f, 0f)]
    public void WorldPointsAreSeenByTheMainCameraUnlessOneIsGiven(float worldX, float worldY, float canvasX, float canvasY)
    {
        Canvas canvas = NewCanvas();
        NewCamera("Main Camera", Camera.MainCameraTag, Vector3.zero);
        Camera side = NewCamera("Side", GameObject.UntaggedTag, new Vector3(100f, 0f, 0f));
        var point = new Vector3(worldX, worldY, 0f);

        // In the second row x = 1.40625 is half of 2.8125, so it lands at half of 540, which is
        // 270.
        AssertNear(new Vector3(canvasX, canvasY, 0f), canvas.WorldToCanvasPosition(point));
        // Point and camera are both moved 100 units, so the answer stays the same only if the
        // given camera is used.
        AssertNear(new Vector3(canvasX, canvasY, 0f), canvas.WorldToCanvasPosition(point + new Vector3(100f, 0f, 0f), side));

        EngineObject.DestroyImmediate(side.gameObject);
        // A destroyed camera counts as none given, and the main camera takes over.
        AssertNear(new Vector3(canvasX, canvasY, 0f), canvas.WorldToCanvasPosition(point, side));
    }

    [Fact]
    public void RandomVisiblePointsLieInTheMainCamerasViewAtTheAskedDepth()
    {
        NewCamera("Main Camera", Camera.MainCameraTag, new Vector3(10f, 20f, 0f));
        // A set seed makes the 50 draws the same on each run.
        SharedRandom.InitState(7);

        var points = Enumerable.Range(0, 50).Select(_ => CanvasPositioningExtensions.GetRandomVisableWorldPoint(3f)).ToList();

        Assert.All(points, p =>
        {
            Assert.InRange(p.x, 10f - 2.8125f, 10f + 2.8125f);
            Assert.InRange(p.y, 15f, 25f);
            // The camera stands at z = -10, so an asked depth of 3 is a world z and not a distance
            // from the camera, which would give -7.
            Assert.Equal(3f, p.z);
        });
        // Guards against a method that keeps returning one point, which would pass the range
        // checks.
        Assert.True(points.Distinct().Count() > 1);
    }

    private static Camera NewCamera(string name, string tag, Vector3 lookingAt)
    {
        var go = new GameObject(name) { tag = tag };
        // Moved back 10 units along z, so that the point it looks at lies in front of it.
        go.transform.position = lookingAt + new Vector3(0f, 0f, -10f);
        Camera camera = go.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        return camera;
    }

    /// <summary>
    /// The tolerance absorbs float rounding in the camera's projection; it applies to the length of
    /// the difference, not to each axis.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-2f, $"expected {expected}, got {actual}");

    private static Canvas NewCanvas()
    {
        var go = new GameObject("canvas");
        RectTransform.Of(go);
        Canvas canvas = go.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
        return canvas;
    }
}
