using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace VLGameplay;

/// <summary>
/// On its first frame places <see cref="m_density"/> copies of <see cref="m_objectToSpawn"/> along a
/// <see cref="Spline"/>, at the parameters 0, 1/density, 2/density, ... below 1, as children of the placer,
/// optionally turned to face the way the path runs.
/// </summary>
public class SplinePlacer : Behaviour
{
    /// <summary>Which axis of the placer serves as up when a copy is turned along the path.</summary>
    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    public Spline? m_spline;

    /// <summary>Copies along the whole spline; a fractional density places one more (2.5 places three).</summary>
    public float m_density = 3f;
    public GameObject? m_objectToSpawn;
    public bool m_faceDirection;
    public DirectionVector m_rotationDirection;

    protected override void Start()
    {
        base.Start();
        if (!EngineObject.Exists(m_spline))
        {
            Log.Error($"Spline is null (placer \"{name}\")");
            return;
        }

        if (m_objectToSpawn == null)
        {
            Log.Error($"Object to spawn on spline is null (placer \"{name}\")");
            return;
        }

        float step = 1f / m_density;
        float x = 0f;
        for (int k = 0; k < m_density; k++)
        {
            GameObject copy = Instantiate(m_objectToSpawn, m_spline.GetPoint(x), Quaternion.identity, transform);
            if (m_faceDirection)
            {
                // The copy looks along the path where it stands, its roll set by the placer's chosen axis.
                Transform placed = copy.transform;
                placed.LookAt(placed.position + m_spline.GetVelocity(x), UpVector());
            }

            x += step;
        }
    }

    private Vector3 UpVector() => m_rotationDirection switch
    {
        DirectionVector.UP => transform.up,
        DirectionVector.DOWN => -transform.up,
        DirectionVector.FORWARD => transform.forward,
        DirectionVector.BACKWARD => -transform.forward,
        DirectionVector.LEFT => -transform.right,
        DirectionVector.RIGHT => transform.right,
        _ => Vector3.zero,
    };
}
