using Mirovan.Engine.Device;

namespace HTTP;

/// <summary>Runs one transfer on the device's HTTP client and hands the finished request on.</summary>
public class ResponseAsyncHandler
{
    /// <summary>The text of a transfer that could not start because the program has no HTTP client.</summary>
    public const string NO_CLIENT_MESSAGE = "No HTTP client";

    protected Request? m_request;

    /// <summary>
    /// Starts the engine request of <paramref name="request"/>; once it has completed, successfully
    /// or not, <paramref name="completion"/> receives the request.
    /// </summary>
    public void Send(Request request, Action<Request> completion)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completion);
        m_request = request;
        HttpRequestRecord record = request.webRequest ?? throw new InvalidOperationException("The request has no engine request.");
        HttpService? http = DeviceServices.Current?.Http;
        if (http is null)
        {
            Finish(request, new HttpResponseRecord(record, 0, NO_CLIENT_MESSAGE, null, null), completion);
            return;
        }

        http.Send(record, answer => Finish(request, answer, completion));
    }

    private static void Finish(Request request, HttpResponseRecord answer, Action<Request> completion)
    {
        request.response ??= new Response(request);
        request.response.m_webResponse = answer;
        completion(request);
    }
}
