namespace Mirovan.Engine.Input;

/// <summary>Where a finger's contact stands in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,

    /// <summary>The finger is down and moved since the previous frame.</summary>
    Moved,

    /// <summary>The finger is down and did not move since the previous frame.</summary>
    Stationary,

    /// <summary>The finger went up this frame.</summary>
    Ended,

    /// <summary>The contact was dropped by an input reset while the finger was down.</summary>
    Canceled,
}
