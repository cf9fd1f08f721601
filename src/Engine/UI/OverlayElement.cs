using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// One element drawn by the immediate-mode overlay in its last pass. <paramref name="rect"/> is in overlay
/// coordinates: pixels from the top-left corner of the screen, y growing downwards.
/// </summary>
public sealed record OverlayElement(OverlayElementKind kind, Rect rect, string text, OverlayStyle style);
