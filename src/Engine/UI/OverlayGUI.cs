using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// The immediate-mode debug overlay. Components register a draw callback; once per frame, after the late
/// updates, every callback whose component is active and enabled runs and draws boxes, labels and buttons
/// with the functions below. A button answers true in the pass in which it is clicked: by a tap released
/// inside it, or by a click a test queued with <see cref="Click(string)"/> or <see cref="ClickAt"/>.
/// Coordinates are pixels from the top-left corner of the screen, y growing downwards.
/// </summary>
public static class OverlayGUI
{
    private static readonly List<(Behaviour owner, Action draw)> s_drawers = [];
    private static readonly List<OverlayElement> s_elements = [];
    private static readonly List<OverlayElement> s_drawing = [];
    private static readonly List<PendingClick> s_clicks = [];
    private static bool s_inPass;

    static OverlayGUI() => StaticState.Register(Reset);

    /// <summary>The elements drawn in the last pass, in drawing order.</summary>
    public static IReadOnlyList<OverlayElement> elements => s_elements;

    /// <summary>Adds a draw callback that runs each pass while <paramref name="owner"/> is active and enabled.</summary>
    public static void Register(Behaviour owner, Action draw)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(draw);
        s_drawers.Add((owner, draw));
        UISystem.EnsureInstalled();
    }

    /// <summary>Removes every draw callback of <paramref name="owner"/>.</summary>
    public static void Unregister(Behaviour owner) => s_drawers.RemoveAll(d => ReferenceEquals(d.owner, owner));

    /// <summary>A framed box with a title.</summary>
    public static void Box(Rect rect, string text, OverlayStyle? style = null) => Add(OverlayElementKind.Box, rect, text, style);

    /// <summary>A text.</summary>
    public static void Label(Rect rect, string text, OverlayStyle? style = null) => Add(OverlayElementKind.Label, rect, text, style);

    /// <summary>A button; true in the pass in which it is clicked.</summary>
    public static bool Button(Rect rect, string text, OverlayStyle? style = null)
    {
        Add(OverlayElementKind.Button, rect, text, style);
        int i = s_clicks.FindIndex(c => c.text != null ? c.text == text : rect.Contains(c.point));
        if (i < 0)
        {
            return false;
        }

        s_clicks.RemoveAt(i);
        return true;
    }

    /// <summary>The element drawn last pass with this text, or none.</summary>
    public static OverlayElement? Find(string text) => s_elements.Find(e => e.text == text);

    /// <summary>Clicks, in the next pass, the first button drawn with this text.</summary>
    public static void Click(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        s_clicks.Add(new PendingClick(text, default));
    }

    /// <summary>Clicks, in the next pass, the first button drawn over this point (overlay coordinates).</summary>
    public static void ClickAt(float x, float y) => s_clicks.Add(new PendingClick(null, new Vector2(x, y)));

    /// <summary>Runs one pass: every live callback draws; clicks that no button took are dropped.</summary>
    internal static void RunPass(Vector2? releasedAt)
    {
        if (s_inPass)
        {
            return;
        }

        if (releasedAt is { } p)
        {
            s_clicks.Add(new PendingClick(null, new Vector2(p.x, DeviceScreen.height - p.y)));
        }

        s_drawers.RemoveAll(d => !d.owner.IsAlive);
        s_inPass = true;
        s_drawing.Clear();
        List<(Behaviour owner, Action draw)> drawers = ListPool<(Behaviour owner, Action draw)>.Rent();
        drawers.AddRange(s_drawers);
        try
        {
            foreach ((Behaviour owner, Action draw) in drawers)
            {
                if (owner.isActiveAndEnabled)
                {
                    try
                    {
                        draw();
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        Log.Exception(e);
                    }
                }
            }
        }
        finally
        {
            s_inPass = false;
            ListPool<(Behaviour owner, Action draw)>.Return(drawers);
            s_clicks.Clear();
            s_elements.Clear();
            s_elements.AddRange(s_drawing);
        }
    }

    private static void Add(OverlayElementKind kind, Rect rect, string text, OverlayStyle? style) =>
        s_drawing.Add(new OverlayElement(kind, rect, text ?? string.Empty, style ?? OverlayStyle.standard));

    private static void Reset()
    {
        s_drawers.Clear();
        s_elements.Clear();
        s_drawing.Clear();
        s_clicks.Clear();
        s_inPass = false;
    }

    private readonly record struct PendingClick(string? text, Vector2 point);
}
