using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using HttpRequest = HTTP.Request;

namespace VLServer.Server;

public partial class Server
{
    public static bool CheckStatusCodeSuccess(int code) => SUCCESS_CODES.Contains(code);

    /// <summary>
    /// Handles the transport statuses: no answer at all and 202, 421, 503 and 428 put the entry back;
    /// 426 and 423 pause the queue and keep the entry. True when the routine must stop here.
    /// </summary>
    public bool CheckServerKnownErrors(HttpRequest request, QueueItem item)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(item);
        int status = request.response?.status ?? 0;
        string text = request.response?.Text ?? "";
        if (text.Length == 0 && status == 0)
        {
            RetryQueueItem(item, true);
            return true;
        }

        switch (status)
        {
            case PROCESSING:
                ProcessProcessing();
                RetryQueueItem(item, true);
                return true;
            case LIVE_REDIRECT_ERROR:
                ProcessRedirect();
                RetryQueueItem(item, true);
                return true;
            case VERSION_ERROR:
                ProcessUpdateAvailable();
                return true;
            case MAINTENANCE_ERROR:
            case SOFT_SERVER_MAINTENANCE:
                ProcessServerMaintenance();
                RetryQueueItem(item, true);
                return true;
            case LOCKED:
                ProcessUserLocked();
                return true;
            default:
                return false;
        }
    }

    /// <summary>202: the server is busy; the queue pauses for 30 s of real time.</summary>
    public void ProcessProcessing()
    {
        m_queuePaused = true;
        CoroutineHelper.Instance?.Run(ProcessingPauseTicker());
    }

    /// <summary>421: the next environment down (live to test, test to staging), stored for later starts.</summary>
    public void ProcessRedirect()
    {
        m_queuePaused = true;
        m_currentEnviroment = m_currentEnviroment switch
        {
            ServerEnviromentID.LIVE => ServerEnviromentID.UAT,
            ServerEnviromentID.UAT => ServerEnviromentID.STAGING,
            _ => m_currentEnviroment,
        };
        if (DeviceServices.Current != null)
        {
            DevicePreferences.SetInt(ENVIRONMENT_KEY, (int)m_currentEnviroment);
        }

        SetURLForEnviroment();
        m_queuePaused = false;
    }

    /// <summary>426: an upgrade is required; the queue stays paused.</summary>
    public void ProcessUpdateAvailable()
    {
        m_queuePaused = true;
        if (m_delegate?.GetForceUpgradePopUp() is { } template)
        {
            VLCore.UI.PopUpBase.ShowPopup<PopupForceUpgrade>(template, null);
        }
    }

    /// <summary>503 or 428: maintenance; the queue pauses for 30 s of real time, then tries again.</summary>
    public void ProcessServerMaintenance()
    {
        m_queuePaused = true;
        CoroutineHelper.Instance?.Run(ProcessingPauseTicker());
    }

    /// <summary>423: the player is locked; the queue pauses.</summary>
    public void ProcessUserLocked()
    {
        m_queuePaused = true;
    }

    /// <summary>Lifts the pause after 30 s of real time.</summary>
    public IEnumerator ProcessingPauseTicker()
    {
        yield return new WaitForSecondsRealtime(QUEUE_REFRESH_TIME_PROCESSING_FALLBACK / 1000f);
        m_queuePaused = false;
    }
}
