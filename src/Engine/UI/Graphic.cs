using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>
/// The base of every visible interface element: a colour over the element's rectangle, drawn by the nearest
/// canvas above it, and (when <see cref="raycastTarget"/> is set) a target for pointer hit tests.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? m_rectTransform;

    /// <summary>The element's tint.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether a pointer over the element hits it (and so does not reach what lies below).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The element's rectangle, added with the element when the object has none.</summary>
    public RectTransform rectTransform => m_rectTransform ??= RectTransform.Of(gameObject);

    /// <summary>The nearest enabled canvas on the element's object or above it, or none.</summary>
    public Canvas? canvas => Canvas.FindFor(gameObject);

    /// <summary>Whether the element takes a pointer at <paramref name="screenPoint"/> (pixels), its rectangle aside.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    protected override void OnEnable()
    {
        base.OnEnable();
        GraphicRegistry.Register(this);
    }

    protected override void OnDisable()
    {
        GraphicRegistry.Unregister(this);
        base.OnDisable();
    }
}
