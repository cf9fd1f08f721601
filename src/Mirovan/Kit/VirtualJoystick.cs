using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;

namespace VLGameplay;

/// <summary>
/// A floating joystick over the touch area: its base is set where the finger goes down and follows the finger
/// when it is dragged further than <see cref="m_followDistance"/>. Once the finger has left the dead zone, the
/// offset from the base (in screen widths, times <see cref="m_factor"/>) goes to the registered object every
/// frame until the finger lifts. A marker, when registered, shows the base on its canvas.
/// </summary>
public class VirtualJoystick : MonoSingleton<VirtualJoystick>
{
    /// <summary>Largest offset, screen widths; beyond it the base follows the finger.</summary>
    public float m_followDistance = 0.3f;

    /// <summary>Offset, screen widths, that must be exceeded before control starts.</summary>
    public float m_deadZone = 0.05f;

    public float m_factor = 1f;
    public Canvas? m_canvas;
    public IJoyControllable? m_controllable;
    public GameObject? m_uiVisuals;
    public bool m_mouseDown;

    /// <summary>The base: the screen position of the press, pixels.</summary>
    public Vector3 m_initialMousePress;

    public bool m_moving;

    public void RegisterControllable(IJoyControllable controllable) => m_controllable = controllable;

    public void DeregisterControllble() => m_controllable = null;

    public void RegisterUIVisuals(GameObject uiVIsual) => m_uiVisuals = uiVIsual;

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

        float width = DeviceScreen.width;
        Vector3 pointer = PointerInput.mousePosition;
        Vector3 d = DragTracking.Offset(pointer, m_initialMousePress, width, m_deadZone, ref m_moving, out float length);
        if (!m_moving)
        {
            return;
        }

        if (length > m_followDistance)
        {
            Vector3 direction = d / length;
            d = direction * m_followDistance;
            m_initialMousePress = pointer - (direction * m_followDistance * width);
            PlaceMarker();
        }

        m_controllable.ControlChanged(DragTracking.Control(d, m_factor));
    }

    private void OnTouch(TouchArea.PressType type)
    {
        if (m_controllable is not { } controllable)
        {
            return;
        }

        bool pressed = DragTracking.Touch(
            type, ref m_mouseDown, ref m_moving, ref m_initialMousePress, controllable.ControlStart, controllable.ControlStop);
        if (m_uiVisuals is { IsAlive: true } marker)
        {
            marker.SetActive(pressed);
            if (pressed)
            {
                PlaceMarker();
            }
        }
    }

    private void PlaceMarker()
    {
        if (m_uiVisuals is { IsAlive: true } marker && m_canvas is { IsAlive: true } canvas)
        {
            marker.transform.localPosition = canvas.ScreenToCanvasPosition(m_initialMousePress);
        }
    }
}
