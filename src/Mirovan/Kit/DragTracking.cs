using Mirovan.Engine.Input;
using Mirovan.Engine.Math;

namespace VLGameplay;

/// <summary>
/// The drag measurement the offset control and the virtual joystick share: a press notes where the finger went
/// down, the offset from there is measured in screen widths, control starts once the finger has left the dead
/// zone and stays on until the finger lifts. Each control keeps the state in its own fields.
/// </summary>
internal static class DragTracking
{
    /// <summary>
    /// Takes a press or a release from the touch area: a press sets <paramref name="mouseDown"/>, calls
    /// <paramref name="controlStart"/> and then notes the pointer in <paramref name="press"/>; a release clears
    /// <paramref name="mouseDown"/> and <paramref name="moving"/> and calls <paramref name="controlStop"/>.
    /// Answers whether it was a press.
    /// </summary>
    public static bool Touch(
        TouchArea.PressType type, ref bool mouseDown, ref bool moving, ref Vector3 press, Action controlStart, Action controlStop)
    {
        if (type == TouchArea.PressType.DOWN)
        {
            mouseDown = true;
            controlStart();
            press = PointerInput.mousePosition;
            return true;
        }

        mouseDown = false;
        moving = false;
        controlStop();
        return false;
    }

    /// <summary>
    /// The offset of <paramref name="pointer"/> from <paramref name="press"/> in screen widths, and its
    /// <paramref name="length"/>; a length beyond <paramref name="deadZone"/> sets <paramref name="moving"/>.
    /// </summary>
    public static Vector3 Offset(Vector3 pointer, Vector3 press, float width, float deadZone, ref bool moving, out float length)
    {
        Vector3 d = (pointer - press) / width;
        length = d.magnitude;
        if (length > deadZone)
        {
            moving = true;
        }

        return d;
    }

    /// <summary>What the controllable is handed for an offset: both axes times <paramref name="factor"/>.</summary>
    public static Vector2 Control(Vector3 d, float factor) => new(d.x * factor, d.y * factor);
}
