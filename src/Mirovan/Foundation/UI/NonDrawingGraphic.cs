using Mirovan.Engine.UI;

namespace VLCore.UI;

/// <summary>
/// An interface element that draws nothing but keeps its rectangle for pointer hit tests: a transparent area
/// that takes taps (or stops them from reaching what lies below) without an image.
/// </summary>
public class NonDrawingGraphic : Graphic
{
}
