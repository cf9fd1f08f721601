namespace Mirovan.Engine.Rendering;

/// <summary>The shape of a blend between two virtual cameras.</summary>
public enum CameraBlendStyle
{
    /// <summary>No blend: the new camera takes over at once.</summary>
    Cut,

    EaseInOut,

    /// <summary>Starts slowly, arrives at full speed.</summary>
    EaseIn,

    /// <summary>Starts at full speed, arrives slowly.</summary>
    EaseOut,

    /// <summary>A stronger ease in.</summary>
    HardIn,

    /// <summary>A stronger ease out.</summary>
    HardOut,

    Linear,

    /// <summary>Follows <see cref="CameraBlendDefinition.customCurve"/>.</summary>
    Custom,
}
