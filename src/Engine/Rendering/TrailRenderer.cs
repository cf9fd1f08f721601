using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// A trail behind a moving object (state only): while emitting, after every frame's late callbacks
/// the object's world position is added when it has moved at least <see cref="minVertexDistance"/>
/// from the last point, and points older than <see cref="time"/> seconds of game time fade away.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    [NonSerialized]
    private readonly List<(Vector3 position, float age)> m_points = [];

    /// <summary>Seconds a point stays.</summary>
    public float time { get; set; } = 5f;

    public bool emitting { get; set; } = true;

    public float minVertexDistance { get; set; } = 0.1f;

    public float startWidth { get; set; } = 1f;

    public float endWidth { get; set; }

    public AnimationCurve? widthCurve { get; set; }

    public Color startColor { get; set; } = Color.white;

    public Color endColor { get; set; } = Color.white;

    public int positionCount => m_points.Count;

    /// <summary>The point at index, oldest first.</summary>
    public Vector3 GetPosition(int index) => index >= 0 && index < m_points.Count ? m_points[index].position : Vector3.zero;

    public void AddPosition(Vector3 position) => m_points.Add((position, 0f));

    public void Clear() => m_points.Clear();

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        for (int i = m_points.Count - 1; i >= 0; i--)
        {
            float age = m_points[i].age + dt;
            if (age >= time)
            {
                m_points.RemoveAt(i);
            }
            else
            {
                m_points[i] = (m_points[i].position, age);
            }
        }

        if (!emitting)
        {
            return;
        }

        Vector3 here = transform.position;
        if (m_points.Count == 0 || Vector3.Distance(m_points[^1].position, here) >= minVertexDistance)
        {
            m_points.Add((here, 0f));
        }
    }
}
