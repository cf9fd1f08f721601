using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// Sizes an element asks of the layout group that places it. A size below 0 is not set: the group then uses
/// the element's own layout group's measure, or its current size.
/// </summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Whether layout groups leave the element alone.</summary>
    public bool ignoreLayout { get; set; }

    public float minWidth { get; set; } = -1f;

    public float minHeight { get; set; } = -1f;

    public float preferredWidth { get; set; } = -1f;

    public float preferredHeight { get; set; } = -1f;

    /// <summary>Share of spare width the element takes, relative to its siblings.</summary>
    public float flexibleWidth { get; set; } = -1f;

    /// <summary>Share of spare height the element takes, relative to its siblings.</summary>
    public float flexibleHeight { get; set; } = -1f;
}
