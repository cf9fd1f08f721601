using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// Removes its object <see cref="m_killTime"/> seconds of game time after the component is created (with
/// <see cref="m_onAwake"/>) or after its first frame; with a time of 0 at the end of that frame.
/// </summary>
public class KillMePlease : Behaviour
{
    public bool m_onAwake = true;

    /// <summary>Delay before the object goes, seconds of game time.</summary>
    public float m_killTime;

    protected override void Awake()
    {
        base.Awake();
        if (m_onAwake)
        {
            Destroy(gameObject, m_killTime);
        }
    }

    protected override void Start()
    {
        base.Start();
        if (!m_onAwake)
        {
            Destroy(gameObject, m_killTime);
        }
    }
}
