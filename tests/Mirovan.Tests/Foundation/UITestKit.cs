using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>Builders of small interface templates, and taps at an element's place on the screen.</summary>
internal static class UITestKit
{
    /// <summary>Taps the centre of <paramref name="element"/> on the screen and runs the tap's two frames.</summary>
    public static void Tap(GameHost host, Component element)
    {
        Vector2 centre = RectTransformUtility.ScreenRect(RectTransform.Of(element.gameObject)).center;
        InputSystem.Of(host).script.Tap(centre.x, centre.y);
        host.StepFrames(2);
    }

    /// <summary>Presses the device's back key and runs its frame.</summary>
    public static void PressBack(GameHost host)
    {
        InputSystem.Of(host).script.PressBack();
        host.Step();
    }

    /// <summary>A switched-on canvas covering the screen, scaled to a 1080 × 1920 layout, and an event system.</summary>
    public static Canvas NewScreenCanvas(string name = "Canvas")
    {
        if (EventSystem.current is null)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
        }

        var go = new GameObject(name);
        RectTransform.Of(go);
        Canvas canvas = go.AddComponent<Canvas>();
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        return canvas;
    }

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Stretch(GameObject go)
    {
        RectTransform rect = RectTransform.Of(go);
        rect.anchorMin = Vector2.zero;
        rect.anchorMax = Vector2.one;
        rect.sizeDelta = Vector2.zero;
        return rect;
    }

    /// <summary>A 200 × 100 button with an image, <paramref name="offset"/> from its parent's centre.</summary>
    public static Button NewButton(string name, Transform parent, Vector2 offset)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = RectTransform.Of(go);
        rect.sizeDelta = new Vector2(200f, 100f);
        rect.anchoredPosition = offset;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }
}
