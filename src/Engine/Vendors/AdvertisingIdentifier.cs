using Mirovan.Engine.Core;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// Stand-in for the engine's advertising-identifier request. A request never answers within the call:
/// the answer (the scripted id, tracking flag and error text) arrives on the main thread at the start of
/// the frame <see cref="answerAfterFrames"/> frames later. A test can make the device not support the
/// request (it then answers false and never calls back) or never answer.
/// </summary>
public sealed class AdvertisingIdentifier
{
    /// <summary>The id a device reports when the player limited ad tracking.</summary>
    public const string LimitedTrackingId = "00000000-0000-0000-0000-000000000000";

    private readonly List<(AdvertisingIdentifierCallback callback, int framesLeft)> m_pending = [];

    public string advertisingId { get; set; } = "3f6c1d2e-9a4b-4c8d-b1e2-7f0a5c3d9e61";

    public bool trackingEnabled { get; set; } = true;

    public string error { get; set; } = string.Empty;

    /// <summary>Whether the platform offers the request at all.</summary>
    public bool supported { get; set; } = true;

    /// <summary>While false, requests are kept but never answered.</summary>
    public bool answers { get; set; } = true;

    /// <summary>Frames between a request and its answer (at least 1).</summary>
    public int answerAfterFrames { get; set; } = 1;

    public int requestCount { get; private set; }

    public int answeredCount { get; private set; }

    public int pendingCount => m_pending.Count;

    /// <summary>Asks for the id; false when the platform does not offer the request (no answer comes).</summary>
    public bool RequestAdvertisingIdentifierAsync(AdvertisingIdentifierCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        requestCount++;
        if (!supported)
        {
            return false;
        }

        m_pending.Add((callback, System.Math.Max(1, answerAfterFrames)));
        return true;
    }

    /// <summary>Counts a frame and answers the requests that are due, oldest first.</summary>
    internal void DeliverDue()
    {
        if (!answers || m_pending.Count == 0)
        {
            return;
        }

        var due = new List<AdvertisingIdentifierCallback>();
        for (int i = 0; i < m_pending.Count; i++)
        {
            (AdvertisingIdentifierCallback callback, int framesLeft) = m_pending[i];
            framesLeft--;
            if (framesLeft <= 0)
            {
                due.Add(callback);
                m_pending.RemoveAt(i);
                i--;
            }
            else
            {
                m_pending[i] = (callback, framesLeft);
            }
        }

        foreach (AdvertisingIdentifierCallback callback in due)
        {
            answeredCount++;
            try
            {
                callback(advertisingId, trackingEnabled, error);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Advertising identifier callback");
            }
        }
    }
}
