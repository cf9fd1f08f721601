using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// The virtual joystick's measurement without a following base or visuals: once the finger has left the dead
/// zone, its offset from where it went down (in screen widths, times <see cref="m_factor"/>, not limited) goes
/// to the registered object every frame until it lifts.
/// </summary>
public class OffsetControl : MonoSingleton<OffsetControl>
{
    /// <summary>Offset, screen widths, that must be exceeded before control starts.</summary>
    public float m_deadZone = 0.05f;

    public float m_factor = 1f;
    public IOffsetControllable? m_controllable;
    public bool m_mouseDown;

    /// <summary>Where the finger went down, pixels.</summary>
    public Vector3 m_initialMousePress;

    public bool m_moving;

    public void RegisterControllable(IOffsetControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    protected override void Init() => TouchArea.Input += OnTouch;

    protected override void OnDestroy()
    {
        TouchArea.Input -= OnTouch;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (!m_mouseDown || m_controllable is null)
        {
            return;
        }

        Vector3 d = DragTracking.Offset(PointerInput.mousePosition, m_initialMousePress, DeviceScreen.width, m_deadZone, ref m_moving, out _);
        if (m_moving)
        {
            m_controllable.ControlChanged(DragTracking.Control(d, m_factor));
        }
    }

    private void OnTouch(TouchArea.PressType type)
    {
        if (m_controllable is { } controllable)
        {
            DragTracking.Touch(type, ref m_mouseDown, ref m_moving, ref m_initialMousePress, controllable.ControlStart, controllable.ControlStop);
        }
    }
}
