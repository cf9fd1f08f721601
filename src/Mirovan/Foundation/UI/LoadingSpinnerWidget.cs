using Mirovan.Engine.Core;
using VLCore.Utils;

namespace VLCore.UI;

/// <summary>
/// A spinner shown while at least one request is pending: it starts switched off, each request switches it
/// and its objects on, and it goes off again when the last pending request is removed. The count never goes
/// below 0.
/// </summary>
public class LoadingSpinnerWidget : BaseBehaviour
{
    public GameObject?[] m_turnOnObjects = [];

    protected int m_numPendingRequests;

    /// <summary>The requests still pending.</summary>
    public int NumPendingRequests => m_numPendingRequests;

    public void AddRequest()
    {
        m_numPendingRequests++;
        SetShown(true);
    }

    public void RemoveRequest()
    {
        m_numPendingRequests--;
        if (m_numPendingRequests <= 0)
        {
            m_numPendingRequests = 0;
            SetShown(false);
        }
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        SetShown(false);
    }

    protected override void Awake()
    {
        base.Awake();
        SetShown(false);
    }

    private void SetShown(bool shown)
    {
        foreach (GameObject? target in m_turnOnObjects)
        {
            if (target is not null && target.IsAlive)
            {
                target.SetActive(shown);
            }
        }

        gameObject.SetActive(shown);
    }
}
