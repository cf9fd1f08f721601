using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.UI;

namespace VLGameplay;

/// <summary>
/// A screen region that turns pointer presses on it into one static event, <see cref="Input"/>, so any
/// number of listeners can follow a finger going down and coming up without a reference to the region. The
/// press state is shared by every touch area: a press on one and a release on another pair up.
/// </summary>
public class TouchArea : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>A press on a touch area is under way.</summary>
    public static bool s_pressed;

    /// <summary>
    /// Also end a press released while the area no longer hears pointer events (during a screen transition,
    /// say), once: the flag clears after that one release.
    /// </summary>
    public bool m_workInScreenTransition;

    static TouchArea() => StaticState.Register(() =>
    {
        s_pressed = false;
        Input = null;
    });

    public delegate void InputEvent(PressType type);

    /// <summary>A finger went down on a touch area, or came up.</summary>
    public static event InputEvent? Input;

    public enum PressType
    {
        DOWN = 0,
        UP = 1,
    }

    /// <summary>Raises <see cref="Input"/> when someone listens.</summary>
    public static void SendInputEvent(PressType type) => Input?.Invoke(type);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        s_pressed = true;
        SendInputEvent(PressType.DOWN);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        s_pressed = false;
        SendInputEvent(PressType.UP);
    }

    protected override void Update()
    {
        base.Update();
        if (m_workInScreenTransition && s_pressed && PointerInput.GetMouseButtonUp(0))
        {
            s_pressed = false;
            SendInputEvent(PressType.UP);
            m_workInScreenTransition = false;
        }
    }
}
