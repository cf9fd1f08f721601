using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>The enabled canvases, in the order they were switched on.</summary>
internal static class CanvasRegistry
{
    private static readonly List<Canvas> s_canvases = [];
    private static long s_enables;

    static CanvasRegistry() => StaticState.Register(Reset);

    public static IReadOnlyList<Canvas> canvases => s_canvases;

    public static long Register(Canvas canvas)
    {
        s_canvases.Remove(canvas);
        s_canvases.Add(canvas);
        return ++s_enables;
    }

    public static void Unregister(Canvas canvas) => s_canvases.Remove(canvas);

    /// <summary>Appends the enabled canvases, in order, to <paramref name="results"/>.</summary>
    public static void CopyTo(List<Canvas> results) => results.AddRange(s_canvases);

    private static void Reset()
    {
        s_canvases.Clear();
        s_enables = 0;
    }
}
