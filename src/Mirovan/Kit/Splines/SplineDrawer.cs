using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;

namespace VLGameplay;

/// <summary>
/// Draws a <see cref="Spline"/> as a line of <see cref="m_accuracy"/> + 1 samples, on its first frame and, with
/// <see cref="m_updateInRealtime"/>, again every physics step. The line comes from a copy of
/// <see cref="m_lineRenderPrefab"/> or, without one, from a new child object "LineRender".
/// </summary>
public class SplineDrawer : Behaviour
{
    public const string LINE_OBJECT_NAME = "LineRender";

    /// <summary>Redraw every physics step, following a spline that is being edited or moved.</summary>
    public bool m_updateInRealtime;
    public Spline? m_spline;
    public GameObject? m_lineRenderPrefab;
    public Material? m_lineMat;
    public AnimationCurve? m_lineCurve;

    /// <summary>Samples per spline; the line gets floor(accuracy) + 1 points, none below 0.</summary>
    public float m_accuracy = 100f;
    public LineRenderer? m_lr;

    private Vector3[] m_samples = [];

    public LineRenderer? LineRender => m_lr;

    protected override void Start()
    {
        base.Start();
        if (!EngineObject.Exists(m_spline))
        {
            Log.Error($"Spline is null (drawer \"{name}\")");
            return;
        }

        if (m_lineRenderPrefab != null)
        {
            GameObject line = Instantiate(m_lineRenderPrefab, transform);
            m_lr = line.GetComponent<LineRenderer>();
        }
        else
        {
            var line = new GameObject(LINE_OBJECT_NAME, transform);
            m_lr = line.AddComponent<LineRenderer>();
            if (m_lineMat != null)
            {
                m_lr.sharedMaterial = m_lineMat;
            }

            m_lr.widthCurve = m_lineCurve;
        }

        Fill();
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (m_updateInRealtime)
        {
            Fill();
        }
    }

    /// <summary>Samples the spline at 0, 1/a, 2/a, ... (a = <see cref="m_accuracy"/>) into the line.</summary>
    private void Fill()
    {
        if (!EngineObject.Exists(m_lr) || !EngineObject.Exists(m_spline))
        {
            return;
        }

        int count = m_accuracy < 0f ? 0 : (int)MathF.Floor(m_accuracy) + 1;
        if (m_samples.Length != count)
        {
            m_samples = new Vector3[count];
        }

        float step = 1f / m_accuracy;
        float x = 0f;
        for (int i = 0; i < count; i++)
        {
            m_samples[i] = m_spline.GetPoint(x);
            x += step;
        }

        m_lr.positionCount = count;
        m_lr.SetPositions(m_samples);
    }
}
