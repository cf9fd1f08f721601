namespace Mirovan.Engine.Rendering;

/// <summary>When the camera system moves its virtual cameras or advances its blends.</summary>
public enum CameraUpdateMethod
{
    /// <summary>In every physics step, after the physics callbacks, by the step's time.</summary>
    FixedUpdate,

    /// <summary>Once a frame after the late callbacks, by the frame's time.</summary>
    LateUpdate,
}
