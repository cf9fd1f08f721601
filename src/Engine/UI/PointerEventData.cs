using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.UI;

/// <summary>What the event system knows about one pointer (one finger) while it routes its events.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>The finger index.</summary>
    public int pointerId { get; }

    /// <summary>Position in pixels this frame.</summary>
    public Vector2 position { get; internal set; }

    /// <summary>Movement in pixels since the previous frame.</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>The topmost element under the pointer this frame, or none.</summary>
    public GameObject? pointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost element under the pointer when it went down.</summary>
    public GameObject? pointerPressRaycast { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or none.</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object that takes drags of this press, or none.</summary>
    public GameObject? pointerDrag { get; internal set; }

    /// <summary>Whether releasing the pointer now would click the pressed object.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Whether a drag has begun.</summary>
    public bool dragging { get; internal set; }
}
