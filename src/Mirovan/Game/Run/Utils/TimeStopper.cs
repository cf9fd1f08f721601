using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>Stops game time while it exists and gives back the time scale it found.</summary>
public class TimeStopper : Behaviour
{
    public float m_timeScale = 1f;

    protected override void Awake()
    {
        m_timeScale = Time.timeScale;
        Time.timeScale = 0f;
    }

    protected override void OnDestroy() => Time.timeScale = m_timeScale;
}
