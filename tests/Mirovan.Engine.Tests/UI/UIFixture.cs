using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Engine.Tests.UI;

/// <summary>A host on a 1080 × 1920 screen with an event system, and builders of canvases and controls.</summary>
public abstract class UIFixture : IDisposable
{
    protected UIFixture()
    {
        host = new GameHost(new GameHostOptions());
        input = InputSystem.Of(host).script;
        eventSystem = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    protected GameHost host { get; }

    protected InputScript input { get; }

    protected EventSystem eventSystem { get; }

    public void Dispose()
    {
        host.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Taps and runs the two frames of the tap.</summary>
    protected void Tap(float x, float y)
    {
        input.Tap(x, y);
        host.StepFrames(2);
    }

    protected static Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        RectTransform.Of(go);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle of <paramref name="size"/> centred <paramref name="offset"/> from its parent's centre.</summary>
    protected static RectTransform NewRect(string name, Transform parent, Vector2 offset, Vector2 size)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = RectTransform.Of(go);
        rt.sizeDelta = size;
        rt.anchoredPosition = offset;
        return rt;
    }

    /// <summary>A rectangle that covers its parent.</summary>
    protected static RectTransform NewStretched(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = Vector2.zero;
        rt.anchorMax = Vector2.one;
        rt.sizeDelta = Vector2.zero;
        return rt;
    }

    /// <summary>A 200 × 100 button with an image; the returned list gets one entry per click.</summary>
    protected static (Button button, List<string> clicks) NewButton(string name, Transform parent, Vector2 offset = default)
    {
        RectTransform rt = NewRect(name, parent, offset, new Vector2(200f, 100f));
        rt.gameObject.AddComponent<Image>();
        Button button = rt.gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        button.onClick.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }
}
