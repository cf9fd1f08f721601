using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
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
        Canvas.ForceUpdateCanvases();

        Assert.Equal(new Vector3(270f, -480f, 0f), canvas.ScreenToCanvasPosition(new Vector3(405f, 240f, 0f)));
    }

    private static Canvas NewCanvas()
    {
        var go = new GameObject("canvas");
        RectTransform.Of(go);
        Canvas canvas = go.AddComponent<Canvas>();
        Canvas.ForceUpdateCanvases();
        return canvas;
    }
}
