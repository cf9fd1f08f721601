using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Rendering;

namespace VLGameplay;

/// <summary>
/// On its first frame draws the straight path of every position movement on its object as a two-point line,
/// from a copy of <see cref="m_lineRenderPrefab"/> or, without one, a new child object named <see cref="SplineDrawer.LINE_OBJECT_NAME"/>.
/// </summary>
public class PatternDrawer : Behaviour
{
    public GameObject? m_lineRenderPrefab;
    public Material? m_lineMat;
    public AnimationCurve? m_lineCurve;

    protected override void Start()
    {
        base.Start();
        foreach (PatternMovement movement in GetComponents<PatternMovement>())
        {
            if (movement.PatternType != PatternMovement.TYPE.POSITION)
            {
                continue;
            }

            LineRenderer? line;
            if (m_lineRenderPrefab != null)
            {
                line = Instantiate(m_lineRenderPrefab, transform).GetComponent<LineRenderer>();
            }
            else
            {
                line = new GameObject(SplineDrawer.LINE_OBJECT_NAME, transform).AddComponent<LineRenderer>();
                if (m_lineMat != null)
                {
                    line.sharedMaterial = m_lineMat;
                }

                line.widthCurve = m_lineCurve;
            }

            if (line != null)
            {
                line.positionCount = 2;
                line.SetPosition(0, movement.GetStart());
                line.SetPosition(1, movement.GetEnd());
            }
        }
    }
}
