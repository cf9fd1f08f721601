using Mirovan.Engine.Core;
using Mirovan.Engine.Input;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Run;

/// <summary>
/// Recognises a swipe between the pointer's press and release: at least 60 pixels at more than
/// 1500 pixels per second, within 45 degrees of an axis. The horizontal callbacks are crossed as
/// the scenes bind them: a leftward swipe calls <see cref="m_onSwipeRight"/> and a rightward one
/// <see cref="m_onSwipeLeft"/>. A diagonal swipe calls nothing.
/// </summary>
public class SwipeDetector : Behaviour
{
    public float m_maxAngleDiff = 45f;
    public float m_minDist = 60f;
    public float m_minSpeed = 1500f;
    public PersistentEvent m_onSwipeUp = new();
    public PersistentEvent m_onSwipeDown = new();
    public PersistentEvent m_onSwipeLeft = new();
    public PersistentEvent m_onSwipeRight = new();

    private Vector2 m_startPos;
    private float m_mouseDownTime;

    protected override void Update()
    {
        base.Update();
        Vector3 pointer = PointerInput.mousePosition;
        if (PointerInput.GetMouseButtonDown(0))
        {
            m_startPos = new Vector2(pointer.x, pointer.y);
            m_mouseDownTime = Time.time;
        }

        if (PointerInput.GetMouseButtonUp(0))
        {
            Released(new Vector2(pointer.x, pointer.y) - m_startPos, Time.time - m_mouseDownTime);
        }
    }

    private void Released(Vector2 d, float seconds)
    {
        float distance = d.magnitude;
        float speed = seconds > 0f ? distance / seconds : float.PositiveInfinity;
        if (!(speed > m_minSpeed && distance > m_minDist))
        {
            return;
        }

        Vector2 n = d.normalized;
        float a = Angle(n, Vector2.left);
        if (a < m_maxAngleDiff)
        {
            m_onSwipeRight.Invoke();
            return;
        }

        if (180f - a < m_maxAngleDiff)
        {
            m_onSwipeLeft.Invoke();
            return;
        }

        float b = Angle(n, Vector2.up);
        if (b < m_maxAngleDiff)
        {
            m_onSwipeUp.Invoke();
        }
        else if (180f - b < m_maxAngleDiff)
        {
            m_onSwipeDown.Invoke();
        }
    }

    /// <summary>The angle in degrees between two unit vectors, 0 to 180.</summary>
    private static float Angle(Vector2 from, Vector2 to) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(from, to), -1f, 1f)) * (180f / MathF.PI);
}
