using System.Collections.Concurrent;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;

namespace HTTP;

/// <summary>
/// Delivers completed requests on the main thread: once per frame it calls each waiting request's
/// completion callback, oldest first. It lives on its own object "HTTPResponseCallbackDispatcher",
/// made on first use and kept across scene loads.
/// </summary>
public class ResponseCallbackDispatcher : Behaviour
{
    public const string OBJECT_NAME = "HTTPResponseCallbackDispatcher";

    public static ResponseCallbackDispatcher? singleton;
    public static GameObject? dispatcherObject;

    /// <summary>Completed requests waiting for their callback; safe to fill from any thread.</summary>
    public ConcurrentQueue<Request> requests = new();

    static ResponseCallbackDispatcher()
    {
        StaticState.Register(ResetStatics);
    }

    /// <summary>Queues a completed request for the next per-frame update.</summary>
    public static void Enqueue(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        GetInstance().requests.Enqueue(request);
    }

    /// <summary>The dispatcher, made on first use.</summary>
    public static ResponseCallbackDispatcher GetInstance()
    {
        if (singleton != null && singleton.IsAlive)
        {
            return singleton;
        }

        dispatcherObject = new GameObject(OBJECT_NAME);
        dispatcherObject.MarkPersistent();
        singleton = dispatcherObject.AddComponent<ResponseCallbackDispatcher>();
        return singleton;
    }

    protected override void Update()
    {
        while (requests.TryDequeue(out Request? request))
        {
            try
            {
                request.completedCallback?.Invoke(request);
            }
            catch (Exception e)
            {
                Log.Exception(e, "The completion callback of " + request.method + " " + HttpService.WithoutUserInfo(request.uri));
            }
        }
    }

    private static void ResetStatics()
    {
        singleton = null;
        dispatcherObject = null;
    }
}
