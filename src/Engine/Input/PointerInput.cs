using Mirovan.Engine.Math;

namespace Mirovan.Engine.Input;

/// <summary>
/// The device's touch and pointer input as game code reads it: the current host's <see cref="InputSystem"/>.
/// Without a host every button reads as up.
/// </summary>
public static class PointerInput
{
    /// <summary>Whether the pointer button (finger) went down this frame; 0 is the primary touch.</summary>
    public static bool GetMouseButtonDown(int button) => InputSystem.current?.GetButtonDown(button) ?? false;

    /// <summary>Whether the pointer button (finger) is held.</summary>
    public static bool GetMouseButton(int button) => InputSystem.current?.GetButton(button) ?? false;

    /// <summary>Whether the pointer button (finger) went up this frame.</summary>
    public static bool GetMouseButtonUp(int button) => InputSystem.current?.GetButtonUp(button) ?? false;

    /// <summary>The primary pointer's position in pixels (z is 0).</summary>
    public static Vector3 mousePosition => InputSystem.current?.pointerPosition ?? default(Vector2);

    /// <summary>Number of contacts this frame.</summary>
    public static int touchCount => InputSystem.current?.touchCount ?? 0;

    /// <summary>The <paramref name="index"/>-th contact of this frame.</summary>
    public static Touch GetTouch(int index) =>
        InputSystem.current is { } input ? input.GetTouch(index) : throw new ArgumentOutOfRangeException(nameof(index), index, "No touches without a host.");

    /// <summary>Whether the device's back key went down this frame.</summary>
    public static bool GetBackKeyDown() => InputSystem.current?.backKeyDown ?? false;

    /// <summary>Forgets every finger that is down (see <see cref="InputSystem.ResetInputAxes"/>).</summary>
    public static void ResetInputAxes() => InputSystem.current?.ResetInputAxes();
}
