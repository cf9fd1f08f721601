/*
 * Projects a world object's position into canvas space at start, then on each update while
 * following is on, and moves the element there.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLUserInterface;

namespace Mirovan.Game.Screens;

/// <summary>Keeps an interface element over a world object: its local position is the object's canvas position plus an offset.</summary>
public class UIFollowWorldSpaceObject : Behaviour
{
    public Transform? m_followTarget;
    public Canvas? m_canvas;
    public bool m_follow = true;
    public Vector2 m_offset;

    public void SetTarget(Transform? target) => m_followTarget = target;

    public void SetCanvas(Canvas? canvas) => m_canvas = canvas;

    protected override void Start()
    {
        // A canvas assigned beforehand wins over the screen manager's.
        if (m_canvas == null)
        {
            m_canvas = ScreenManager.Instance?.GetCanvas();
        }

        // Ignores m_follow, so an element that does not follow is still placed once.
        Place();
    }

    protected override void Update()
    {
        if (m_follow)
        {
            Place();
        }
    }

    private void Place()
    {
        // Without a live target and canvas the element stays where it was.
        if (m_followTarget == null || !m_followTarget.IsAlive || m_canvas == null || !m_canvas.IsAlive)
        {
            return;
        }

        Vector3 position = m_canvas.WorldToCanvasPosition(m_followTarget.position);
        // Added after the projection, so the offset is in canvas units: x 100 with offset 20 gives
        // 120.
        transform.localPosition = new Vector3(position.x + m_offset.x, position.y + m_offset.y, position.z);
    }
}
