using Mirovan.Engine.Core;

namespace VLCore.UI;

/// <summary>
/// Stops game time while any object carrying it exists: creating one sets the time scale to 0, and
/// destroying the last one sets it back to 1.
/// </summary>
public class PauseTimeScale : Behaviour
{
    protected static int m_pauseCount;

    static PauseTimeScale()
    {
        StaticState.Register(() => m_pauseCount = 0);
    }

    /// <summary>The pausing objects that exist, process-wide.</summary>
    public static int PauseCount => m_pauseCount;

    protected override void Awake()
    {
        base.Awake();
        m_pauseCount++;
        Time.timeScale = 0f;
    }

    protected override void OnDestroy()
    {
        m_pauseCount--;
        if (m_pauseCount <= 0)
        {
            Time.timeScale = 1f;
        }

        base.OnDestroy();
    }
}
