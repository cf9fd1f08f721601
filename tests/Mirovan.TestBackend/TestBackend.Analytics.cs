using System.Text.Json.Nodes;

namespace Mirovan.TestBackend;

/// <summary>
/// The analytics side of the backend: the upload POST "analytics_events" (its "events" kept one batch an
/// upload, in arrival order) and the schema stream at <see cref="StreamUrl"/>, which carries no
/// authentication payload (each post's raw body is kept).
/// </summary>
public sealed partial class TestBackend
{
    public const string AnalyticsEndpoint = "analytics_events";
    public const string StreamEndpoint = "analytics-stream";

    private readonly List<JsonArray> _analyticsUploads = [];
    private readonly List<string> _streamPosts = [];

    /// <summary>The collection endpoint of the schema stream: <see cref="BaseUrl"/> + "analytics-stream".</summary>
    public string StreamUrl => BaseUrl + StreamEndpoint;

    /// <summary>The "events" of every accepted analytics upload, one array an upload, in order of arrival.</summary>
    public IReadOnlyList<JsonArray> AnalyticsUploads
    {
        get
        {
            lock (_gate)
            {
                return [.. _analyticsUploads.Select(batch => (JsonArray)batch.DeepClone())];
            }
        }
    }

    /// <summary>Every event record of the accepted uploads, in order of arrival.</summary>
    public IReadOnlyList<JsonObject> AnalyticsEvents => [.. AnalyticsUploads.SelectMany(batch => batch.OfType<JsonObject>())];

    /// <summary>The body of every post to the stream, in order of arrival.</summary>
    public IReadOnlyList<string> StreamPosts
    {
        get
        {
            lock (_gate)
            {
                return [.. _streamPosts];
            }
        }
    }

    /// <summary>Keeps a post to the stream; true when the request was one.</summary>
    private bool KeepStreamPost(BackendRequest request)
    {
        if (request.Environment.Length > 0 || request.Endpoint != StreamEndpoint || request.Method != "POST")
        {
            return false;
        }

        lock (_gate)
        {
            _streamPosts.Add(request.Body);
        }

        return true;
    }

    /// <summary>Keeps an upload whose "events" is an array; any other upload is refused with 400.</summary>
    private BackendAnswer KeepAnalyticsEvents(BackendRequest request)
    {
        if (request.Args?["events"] is not JsonArray events)
        {
            return BackendAnswer.Error(400, "An analytics upload needs an \"events\" array");
        }

        lock (_gate)
        {
            _analyticsUploads.Add((JsonArray)events.DeepClone());
        }

        return BackendAnswer.Documents([]);
    }
}
