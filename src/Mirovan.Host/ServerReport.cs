using System.Globalization;
using System.Text.Json;
using GameRequests;
using Mirovan.Engine.Device;
using Mirovan.Server;

namespace Mirovan.Host;

/// <summary>
/// What an online launch did with its server, counted from the device's transfers as they are delivered: whether
/// the player registered in this launch or was known already, whether the settings and the level list came from
/// the server or from the cache, and how many requests were sent, failed (no answer, an HTTP error, an answer cut
/// off or too large, an answer whose status is an error, or one the server client could not read) or were cut off
/// at the end. It gives the report's server line and, when anything failed or was cut off, one warning line.
/// </summary>
public sealed class ServerReport
{
    private readonly HttpService m_http;
    private readonly HashSet<HttpRequestRecord> m_failed = [];
    private readonly List<HttpRequestRecord> m_settingsAnswers = [];
    private readonly List<HttpRequestRecord> m_levelAnswers = [];
    private bool m_registered;
    private string? m_firstFailure;

    /// <summary>Starts counting; made after the host, whose start clears the server client's events.</summary>
    public ServerReport(Uri server, HttpService http)
    {
        ArgumentNullException.ThrowIfNull(server);
        ArgumentNullException.ThrowIfNull(http);
        Server = ServerAddress.Shown(server);
        m_http = http;
        http.Delivered += Count;
        ServerEvents.NewPlayer += _ => m_registered = true;
        ServerEvents.UnreadableAnswer += Fail;
    }

    /// <summary>The server's address as the report prints it: without a user name or password.</summary>
    public string Server { get; }

    /// <summary>Transfers still under way when the launch ended.</summary>
    public int CutOff { get; set; }

    /// <summary>The server's id of the player at the end of the launch; empty when none registered.</summary>
    public string PlayerId { get; set; } = string.Empty;

    /// <summary>"server: registered a new player, settings fetched, levels from the cache; requests sent 9, failed 0, cut off 0".</summary>
    public string Describe()
    {
        bool settingsFetched = m_settingsAnswers.Any(r => !m_failed.Contains(r));
        bool levelsFetched = m_levelAnswers.Any(r => !m_failed.Contains(r));
        string player = m_registered ? "registered a new player" : PlayerId.Length > 0 ? "known player" : "no player registered";
        return string.Create(
            CultureInfo.InvariantCulture,
            $"server: {player}, settings {(settingsFetched ? "fetched" : "from the cache")}, levels {(levelsFetched ? "fetched" : "from the cache")}; requests sent {m_http.SentRequests.Count}, failed {m_failed.Count}, cut off {CutOff}");
    }

    /// <summary>The warning for standard error when requests failed or were cut off; none otherwise.</summary>
    public string? Warning()
    {
        if (m_failed.Count == 0 && CutOff == 0)
        {
            return null;
        }

        var parts = new List<string>();
        if (m_failed.Count > 0)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{m_failed.Count} of {m_http.SentRequests.Count} requests failed (first: {m_firstFailure})"));
        }

        if (CutOff > 0)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{CutOff} were still unanswered after {HostRunner.TRANSFER_BUDGET_SECONDS} s and were cut off"));
        }

        string reach = m_failed.Count == m_http.SentRequests.Count ? "could not be reached or failed every request" : "did not answer everything";
        return $"warning: the server {Server} {reach}: {string.Join("; ", parts)}";
    }

    private static string Endpoint(HttpRequestRecord request) =>
        Uri.TryCreate(request.Url, UriKind.Absolute, out Uri? url) ? url.AbsolutePath.TrimEnd('/') : request.Url;

    /// <summary>
    /// The error status of an answer: the envelope's own ({"status": 401, "message": ...}) or the one inside it
    /// ({"response": "{\"status\": {\"code\": 404, ...}}"}); none for a good answer or a body of another kind
    /// (a body the server client could not read it reports itself, see <see cref="ServerEvents.UnreadableAnswer"/>).
    /// </summary>
    private static string? EnvelopeError(HttpResponseRecord response)
    {
        try
        {
            using JsonDocument outer = JsonDocument.Parse(response.Body);
            if (outer.RootElement.ValueKind != JsonValueKind.Object)
            {
                return null;
            }

            if (!outer.RootElement.TryGetProperty("response", out JsonElement text))
            {
                return ErrorStatus(outer.RootElement);
            }

            if (text.ValueKind != JsonValueKind.String)
            {
                return null;
            }

            using JsonDocument inner = JsonDocument.Parse(text.GetString()!);
            return inner.RootElement.ValueKind == JsonValueKind.Object
                && inner.RootElement.TryGetProperty("status", out JsonElement status) && status.ValueKind == JsonValueKind.Object
                ? ErrorStatus(status)
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>"status 404 Player not found" when the element's "code" or "status" is 400 or more.</summary>
    private static string? ErrorStatus(JsonElement holder)
    {
        JsonElement code = default;
        bool found = (holder.TryGetProperty("code", out code) || holder.TryGetProperty("status", out code))
            && code.ValueKind == JsonValueKind.Number;
        if (!found || !code.TryGetInt32(out int value) || value < 400)
        {
            return null;
        }

        string message = holder.TryGetProperty("message", out JsonElement m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"status {value} {message}").TrimEnd();
    }

    private void Count(HttpResponseRecord response)
    {
        string path = Endpoint(response.Request);

        // A body longer than the protocol's answers may be (the schema stream's receipt, a download) holds no
        // envelope, and reading it whole would cost the launch many times its size: it is judged by its status.
        string? failure = !response.IsSuccess ? response.Error
            : response.Body.Length <= VLServer.Server.Server.MAX_ANSWER_BYTES ? EnvelopeError(response)
            : null;
        if (failure is not null)
        {
            Fail(response.Request, failure);
            return;
        }

        if (path.EndsWith("/" + GameSettingsRequest.ENDPOINT, StringComparison.Ordinal))
        {
            m_settingsAnswers.Add(response.Request);
        }
        else if (path.EndsWith("/" + LevelRequest.ENDPOINT, StringComparison.Ordinal))
        {
            m_levelAnswers.Add(response.Request);
        }
    }

    /// <summary>Counts a request as failed once, however many reasons it gives (an error status the client could not read either).</summary>
    private void Fail(HttpRequestRecord request, string failure)
    {
        if (m_failed.Add(request))
        {
            m_firstFailure ??= $"{request.Method} {Endpoint(request)}: {failure}";
        }
    }
}
