using Mirovan.Engine.Math;

namespace VLGameplay;

/// <summary>An object steered by the kit's virtual joystick: offsets are in screen widths.</summary>
public interface IJoyControllable
{
    /// <summary>The offset of the finger from the base this frame, in screen widths, times the control's factor.</summary>
    void ControlChanged(Vector2 offset);

    /// <summary>The finger came up.</summary>
    void ControlStop();

    /// <summary>A finger went down on the touch area.</summary>
    void ControlStart();
}
