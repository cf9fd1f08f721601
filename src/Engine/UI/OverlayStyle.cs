using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>How an immediate-mode overlay element is drawn: text size and colours.</summary>
public sealed record OverlayStyle(int fontSize, Color background, Color content)
{
    /// <summary>14-point white text on grey.</summary>
    public static OverlayStyle standard { get; } = new(14, Color.gray, Color.white);
}
