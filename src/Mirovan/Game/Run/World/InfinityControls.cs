using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// Drag to push: while the pointer is held, the direction from the press point (in viewport
/// coordinates, screen up mapped to world forward) pushes the rigid body with a force of
/// <see cref="m_speed"/> per second, optionally turning it to face the push.
/// </summary>
public class InfinityControls : Behaviour
{
    public float m_speed = 10f;
    public float m_rotationLerp = 0.5f;
    public Direction m_direction = Direction.NON_INVERT;
    public bool m_setLookAt;

    private Rigidbody? m_body;
    private Vector3 m_initialMousePress;
    private Vector3 m_directionVec;
    private Camera? m_camera;

    public Vector3 GetMoveDirecrtion() => m_directionVec;

    public float GetSpeed() => m_speed;

    protected override void Awake()
    {
        base.Awake();
        m_body = GetComponent<Rigidbody>();
        m_camera = Camera.main;
    }

    protected override void Update()
    {
        base.Update();
        m_camera ??= Camera.main;
        if (m_camera == null)
        {
            m_directionVec = Vector3.zero;
            return;
        }

        Vector3 viewport = m_camera.ScreenToViewportPoint(PointerInput.mousePosition);
        if (PointerInput.GetMouseButtonDown(0))
        {
            m_initialMousePress = viewport;
        }

        if (PointerInput.GetMouseButton(0))
        {
            Vector3 v = (viewport - m_initialMousePress).normalized;
            m_directionVec = new Vector3(v.x, 0f, v.y);
        }
        else
        {
            m_directionVec = Vector3.zero;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (m_body == null || m_directionVec == Vector3.zero)
        {
            return;
        }

        float sign = (float)m_direction;
        m_body.AddForce(m_directionVec * m_speed * sign * Time.fixedDeltaTime);
        if (m_setLookAt)
        {
            Vector3 look = m_directionVec * sign;
            look.y = 0f;
            if (look != Vector3.zero)
            {
                transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(look), m_rotationLerp);
            }
        }
    }
}
