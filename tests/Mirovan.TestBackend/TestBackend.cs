using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Mirovan.TestBackend;

/// <summary>
/// A backend for tests on 127.0.0.1 and a free port, speaking the game's server protocol over
/// plain HTTP. Every request carries the authentication payload: its query members for "GET", a
/// JSON body otherwise. The backend checks that "request_data" names the URL it was sent to and,
/// when it knows the player's creation key, that "request_data_hash" is the HMAC-SHA256 of the
/// "request_data" text keyed by that key. Answers use the envelope {"response": inner JSON text}
/// with the inner {"status": {"code", "message"}, "resources", "time"}. It keeps players, the
/// settings document and the level documents, and a test can script any other reaction
/// (<see cref="Script"/>). URLs may start with the environment "live/" or "test/".
/// </summary>
public sealed partial class TestBackend : IAsyncDisposable
{
    public const string GameId = "mirovan";

    private static readonly string[] ListArguments = ["limit", "sort_by", "hits_size", "order_size", "query_text", "filter_by"];

    private readonly Lock _gate = new();
    private readonly List<BackendRequest> _requests = [];
    private readonly List<ScriptSlot> _scripts = [];
    private readonly Dictionary<string, BackendPlayer> _players = new(StringComparer.Ordinal);
    private readonly List<JsonObject> _levels = [];
    private readonly Dictionary<string, Func<BackendRequest, BackendAnswer>> _endpoints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ServedFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _fileHits = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource _stopping = new();
    private WebApplication? _app;
    private JsonObject _settings;
    private Func<long> _serverTime = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    private TestBackend()
    {
        _settings = new JsonObject { ["gameID"] = GameId, ["updated_on"] = _serverTime() };
        MapEconomyEndpoints();
    }

    /// <summary>Maps the economy's endpoints; they live in their own part of this class.</summary>
    partial void MapEconomyEndpoints();

    /// <summary>"http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; private set; } = "";

    /// <summary>The base URL of the live environment: <see cref="BaseUrl"/> + "live/".</summary>
    public string LiveBaseUrl => BaseUrl + "live/";

    /// <summary>The base URL of the test environment: <see cref="BaseUrl"/> + "test/".</summary>
    public string TestBaseUrl => BaseUrl + "test/";

    /// <summary>The server's clock in epoch milliseconds, sent as "time" in every answer; the real clock unless set.</summary>
    public Func<long> ServerTime
    {
        get => _serverTime;
        set => _serverTime = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>When set, every answer's "extra_data" carries "freeze_requests".</summary>
    public bool FreezeRequests { get; set; }

    /// <summary>When false, answers carry no "time".</summary>
    public bool SendTime { get; set; } = true;

    /// <summary>Every request received, in order of arrival.</summary>
    public IReadOnlyList<BackendRequest> Requests
    {
        get
        {
            lock (_gate)
            {
                return [.. _requests];
            }
        }
    }

    public int RequestCount
    {
        get
        {
            lock (_gate)
            {
                return _requests.Count;
            }
        }
    }

    public IReadOnlyList<BackendPlayer> Players
    {
        get
        {
            lock (_gate)
            {
                return [.. _players.Values];
            }
        }
    }

    /// <summary>Starts a backend on 127.0.0.1 with a port the system chooses.</summary>
    public static Task<TestBackend> StartAsync() => StartAsync(0);

    /// <summary>Starts a backend on 127.0.0.1 and the given port (0: a port the system chooses).</summary>
    public static async Task<TestBackend> StartAsync(int port)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        var backend = new TestBackend();
        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"http://127.0.0.1:{port}"));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(2));
        WebApplication app = builder.Build();
        app.Run(backend.HandleAsync);
        await app.StartAsync().ConfigureAwait(false);
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.Single();
        backend.BaseUrl = address.TrimEnd('/') + "/";
        backend._app = app;
        return backend;
    }

    /// <summary>Installs a scripted reaction; scripts are tried in the order they were installed.</summary>
    public void Script(BackendScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        lock (_gate)
        {
            _scripts.Add(new ScriptSlot(script, script.Times));
        }
    }

    public void ClearScripts()
    {
        lock (_gate)
        {
            _scripts.Clear();
        }
    }

    /// <summary>Answers an endpoint of the test's own (or replaces a built-in one).</summary>
    public void MapEndpoint(string endpoint, Func<BackendRequest, BackendAnswer> handler)
    {
        ArgumentException.ThrowIfNullOrEmpty(endpoint);
        ArgumentNullException.ThrowIfNull(handler);
        lock (_gate)
        {
            _endpoints[endpoint.Trim('/')] = handler;
        }
    }

    /// <summary>
    /// Serves plain bytes (a picture, a content file) at <see cref="FileUrl"/> of the path, outside the server
    /// protocol: GET answers the status and the body as they are, after the delay when one is given.
    /// </summary>
    public void ServeFile(string path, byte[] body, string contentType = "application/octet-stream", int status = 200, TimeSpan delay = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(body);
        lock (_gate)
        {
            _files[path.TrimStart('/')] = new ServedFile(body, contentType, status, delay);
        }
    }

    /// <summary>The address of a served file.</summary>
    public string FileUrl(string path) => BaseUrl + "files/" + path.TrimStart('/');

    /// <summary>How many requests asked for the served file at the path (or for a missing one there).</summary>
    public int FileHits(string path)
    {
        lock (_gate)
        {
            return _fileHits.GetValueOrDefault(path.TrimStart('/'));
        }
    }

    /// <summary>The settings document that "games-settings" answers (as the helper "settings").</summary>
    public void SetSettings(JsonObject settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (_gate)
        {
            _settings = (JsonObject)settings.DeepClone();
        }
    }

    /// <summary>Adds a "mirovan_level" document; the level order follows the order of adding.</summary>
    public void AddLevel(string levelId, JsonObject? fields = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(levelId);
        var level = new JsonObject
        {
            ["object_id"] = levelId,
            ["object_type"] = "mirovan_level",
            ["updated_on"] = _serverTime(),
        };
        foreach (KeyValuePair<string, JsonNode?> field in fields ?? [])
        {
            level[field.Key] = field.Value?.DeepClone();
        }

        lock (_gate)
        {
            _levels.Add(level);
        }
    }

    /// <summary>
    /// Serves a settings document and the "mirovan_level" documents of a level list (a JSON array of
    /// documents), in the order its "level_order" document names them (the list's order without one).
    /// </summary>
    public void LoadDocuments(string settingsJson, string levelListJson)
    {
        ArgumentNullException.ThrowIfNull(settingsJson);
        ArgumentNullException.ThrowIfNull(levelListJson);
        if (JsonNode.Parse(settingsJson) is not JsonObject settings)
        {
            throw new ArgumentException("The settings document is not a JSON object", nameof(settingsJson));
        }

        if (JsonNode.Parse(levelListJson) is not JsonArray list)
        {
            throw new ArgumentException("The level list is not a JSON array", nameof(levelListJson));
        }

        var levels = new OrderedDictionary<string, JsonObject>(StringComparer.Ordinal);
        List<string>? order = null;
        foreach (JsonObject document in list.OfType<JsonObject>())
        {
            string? id = (string?)document["object_id"];
            string? type = (string?)document["object_type"];
            if (type == "level_order" && document["ordered_level_ids"] is JsonArray ids)
            {
                order = [.. ids.Select(i => (string?)i).OfType<string>()];
            }
            else if (type == "mirovan_level" && id is not null)
            {
                levels[id] = document;
            }
        }

        SetSettings(settings);
        foreach (string id in (order ?? [.. levels.Keys]).Where(levels.ContainsKey).Distinct(StringComparer.Ordinal))
        {
            AddLevel(id, levels[id]);
        }
    }

    public BackendPlayer? FindPlayer(string playerId)
    {
        lock (_gate)
        {
            return _players.GetValueOrDefault(playerId);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stopping.CancelAsync().ConfigureAwait(false);
        if (_app is not null)
        {
            await _app.DisposeAsync().ConfigureAwait(false);
        }

        _stopping.Dispose();
    }

    /// <summary>
    /// Told one line for every request once it is answered: its method, its path (never its query, which carries
    /// the player's signed payload) and the HTTP status, as "GET /live/games-settings 200"; a request the
    /// backend dropped or that ended before its answer reads "aborted".
    /// </summary>
    public event Action<string>? RequestLogged;

    private async Task HandleAsync(HttpContext context)
    {
        try
        {
            await AnswerAsync(context).ConfigureAwait(false);
        }
        finally
        {
            if (RequestLogged is { } logged)
            {
                string status = context.RequestAborted.IsCancellationRequested
                    ? "aborted"
                    : context.Response.StatusCode.ToString(System.Globalization.CultureInfo.InvariantCulture);
                logged($"{context.Request.Method} {context.Request.PathBase}{context.Request.Path} {status}");
            }
        }
    }

    private async Task AnswerAsync(HttpContext context)
    {
        if (context.Request.Path.StartsWithSegments("/files", out PathString filePath))
        {
            await ServeFileAsync(context, filePath.Value?.TrimStart('/') ?? "").ConfigureAwait(false);
            return;
        }

        using var aborted = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, _stopping.Token);
        string body;
        using (var reader = new StreamReader(context.Request.Body, Encoding.UTF8))
        {
            body = await reader.ReadToEndAsync(aborted.Token).ConfigureAwait(false);
        }

        BackendRequest request = Understand(context, body);
        BackendScript? script = TakeScript(request);
        try
        {
            if (script is not null && script.Delay > TimeSpan.Zero)
            {
                await Task.Delay(script.Delay, aborted.Token).ConfigureAwait(false);
            }

            if (script is { Hang: true })
            {
                await Task.Delay(Timeout.Infinite, aborted.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }

        if (script is { Drop: true })
        {
            context.Abort();
            return;
        }

        if (script?.ReasonPhrase is { } reason)
        {
            context.Features.GetRequiredFeature<IHttpResponseFeature>().ReasonPhrase = reason;
        }

        if (script?.Body is not null)
        {
            await Write(context, script.HttpStatus, script.Body).ConfigureAwait(false);
            return;
        }

        int httpStatus = script?.HttpStatus ?? 200;
        if (KeepStreamPost(request))
        {
            await Write(context, httpStatus, "{}").ConfigureAwait(false);
            return;
        }

        if (request.Refusal is not null)
        {
            int status = request.SignatureChecked && !request.SignatureValid ? 401 : 400;
            await Write(context, httpStatus, ProtocolText.OuterError(status, request.Refusal)).ConfigureAwait(false);
            return;
        }

        BackendAnswer answer = Route(request);
        JsonObject resources = answer.Resources;
        if (FreezeRequests)
        {
            if (resources["extra_data"] is not JsonObject extra)
            {
                extra = new JsonObject();
                resources["extra_data"] = extra;
            }

            extra["freeze_requests"] = true;
        }

        string inner = ProtocolText.Inner(answer.Code, answer.Message, resources, SendTime ? _serverTime() : null);
        await Write(context, httpStatus, ProtocolText.Envelope(inner)).ConfigureAwait(false);
    }

    private async Task ServeFileAsync(HttpContext context, string path)
    {
        ServedFile? file;
        lock (_gate)
        {
            _fileHits[path] = _fileHits.GetValueOrDefault(path) + 1;
            file = _files.GetValueOrDefault(path);
        }

        if (file is null)
        {
            context.Response.StatusCode = 404;
            return;
        }

        try
        {
            if (file.Delay > TimeSpan.Zero)
            {
                await Task.Delay(file.Delay, _stopping.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException)
        {
            return;
        }

        context.Response.StatusCode = file.Status;
        context.Response.ContentType = file.ContentType;
        context.Response.ContentLength = file.Body.Length;
        await context.Response.Body.WriteAsync(file.Body).ConfigureAwait(false);
    }

    private static async Task Write(HttpContext context, int status, string body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(body).ConfigureAwait(false);
    }

    private BackendScript? TakeScript(BackendRequest request)
    {
        lock (_gate)
        {
            for (int i = 0; i < _scripts.Count; i++)
            {
                ScriptSlot slot = _scripts[i];
                if (slot.Script.Matches is not null && !slot.Script.Matches(request))
                {
                    continue;
                }

                if (slot.Left > 0)
                {
                    slot.Left--;
                    if (slot.Left == 0)
                    {
                        _scripts.RemoveAt(i);
                    }
                }

                return slot.Script;
            }
        }

        return null;
    }

    private BackendRequest Understand(HttpContext context, string body)
    {
        HttpRequest http = context.Request;
        string url = $"{http.Scheme}://{http.Host}{http.PathBase}{http.Path}";
        string query = http.QueryString.HasValue ? http.QueryString.Value![1..] : "";
        List<KeyValuePair<string, string>> queryMembers = ProtocolText.ParseQuery(query);
        (string environment, string endpoint, string? objectId, string? action) = SplitPath(http.Path.Value ?? "/");

        JsonObject? bodyObject = null;
        if (body.Length > 0)
        {
            try
            {
                bodyObject = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
                bodyObject = null;
            }
        }

        var payload = new Dictionary<string, string>(StringComparer.Ordinal);
        if (http.Method == "GET")
        {
            foreach (KeyValuePair<string, string> member in queryMembers)
            {
                payload[member.Key] = member.Value;
            }
        }
        else if (bodyObject is not null)
        {
            foreach (KeyValuePair<string, JsonNode?> member in bodyObject)
            {
                payload[member.Key] = member.Value is JsonValue value && value.TryGetValue(out string? text)
                    ? text
                    : member.Value?.ToJsonString() ?? "null";
            }
        }

        string? requestDataText = payload.GetValueOrDefault("request_data");
        JsonObject? requestData = null;
        if (requestDataText is not null)
        {
            try
            {
                requestData = JsonNode.Parse(requestDataText) as JsonObject;
            }
            catch (JsonException)
            {
                requestData = null;
            }
        }

        string? queryPlayer = queryMembers.LastOrDefault(m => m.Key == "auth_player_id").Value;
        string? playerId = payload.GetValueOrDefault("auth_player_id") ?? queryPlayer;
        string? refusal = null;
        bool checkedSignature = false;
        bool validSignature = false;
        if (requestDataText is null)
        {
            refusal = "Missing request data";
        }
        else if (requestData is null)
        {
            refusal = "Malformed request data";
        }
        else if (payload.GetValueOrDefault("game_id") != GameId)
        {
            refusal = "Unknown game";
        }
        else if (string.IsNullOrEmpty(payload.GetValueOrDefault("install_id")))
        {
            refusal = "Missing install id";
        }
        else if ((string?)requestData["uri"] != url)
        {
            refusal = "The request data names another URL";
        }
        else if (http.Method != "GET" && queryPlayer is not null && playerId != queryPlayer)
        {
            refusal = "The URL names another player";
        }
        else
        {
            BackendPlayer? player = playerId is null ? null : FindPlayer(playerId);
            if (player is not null)
            {
                checkedSignature = true;
                string expected = ProtocolText.Sign(player.CreationKey, requestDataText);
                validSignature = payload.GetValueOrDefault("request_data_hash") == expected;
                if (!validSignature)
                {
                    refusal = "Invalid request signature";
                }
            }
        }

        lock (_gate)
        {
            var request = new BackendRequest
            {
                Number = _requests.Count + 1,
                Method = http.Method,
                Url = url,
                Query = query,
                Body = body,
                ContentType = http.ContentType,
                Environment = environment,
                Endpoint = endpoint,
                ObjectId = objectId,
                Action = action,
                Payload = payload,
                QueryMembers = queryMembers,
                BodyObject = bodyObject,
                RequestDataText = requestDataText,
                RequestData = requestData,
                PlayerId = playerId,
                SignatureChecked = checkedSignature,
                SignatureValid = validSignature,
                Refusal = refusal,
            };
            _requests.Add(request);
            return request;
        }
    }

    private (string Environment, string Endpoint, string? ObjectId, string? Action) SplitPath(string path)
    {
        var segments = path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(Uri.UnescapeDataString).ToList();
        string environment = "";
        if (segments.Count > 0 && segments[0] is "live" or "test")
        {
            environment = segments[0];
            segments.RemoveAt(0);
        }

        if (segments.Count == 0)
        {
            return (environment, "", null, null);
        }

        string[] known;
        lock (_gate)
        {
            known = [.. _endpoints.Keys, "users", "games-settings", "mirovan/levels", "gdpr"];
        }

        int taken = 1;
        foreach (string name in known.OrderByDescending(n => n.Length))
        {
            string[] parts = name.Split('/');
            if (parts.Length <= segments.Count && parts.Select((p, i) => p == segments[i]).All(match => match))
            {
                taken = parts.Length;
                break;
            }
        }

        string endpoint = string.Join('/', segments.Take(taken));
        string? objectId = segments.Count > taken ? segments[taken] : null;
        string? action = segments.Count > taken + 1 ? string.Join('/', segments.Skip(taken + 1)) : null;
        return (environment, endpoint, objectId, action);
    }

    private BackendAnswer Route(BackendRequest request)
    {
        Func<BackendRequest, BackendAnswer>? custom;
        lock (_gate)
        {
            custom = _endpoints.GetValueOrDefault(request.Endpoint);
        }

        if (custom is not null)
        {
            return custom(request);
        }

        return (request.Endpoint, request.Method) switch
        {
            ("users", "POST") when request.ObjectId is null => Register(request),
            ("users", "GET") when request.ObjectId is not null => GetPlayer(request.ObjectId),
            ("users", "PUT") when request.ObjectId is not null => UpdatePlayer(request),
            ("gdpr", "PUT") when request.ObjectId == "consent" => StoreConsents(request),
            ("mopub-impressions", "POST") => StoreImpression(request),
            ("games-settings", "GET") => Settings(),
            ("mirovan/levels", "GET") => Levels(),
            (CrossPromotionEndpoint, "GET") => CrossPromotionCampaigns(),
            (AnalyticsEndpoint, "POST") => KeepAnalyticsEvents(request),
            _ => BackendAnswer.Error(404, "Unknown endpoint"),
        };
    }

    private BackendAnswer Register(BackendRequest request)
    {
        long now = _serverTime();
        var player = new BackendPlayer
        {
            PlayerId = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)),
            CreationKey = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            InstallId = request.PayloadValue("install_id")!,
            Locale = request.PayloadValue("locale"),
            VendorId = request.PayloadValue("vendor_id"),
            ClientAbGroups = request.PayloadValue("client_ab_groups"),
            CreatedOn = now,
            UpdatedOn = now,
        };
        lock (_gate)
        {
            _players[player.PlayerId] = player;
        }

        BackendAnswer answer = BackendAnswer.Documents([player.ToDocument()], code: 201);
        answer.Resources["creation_key"] = player.CreationKey;
        return answer;
    }

    private BackendAnswer GetPlayer(string playerId)
    {
        BackendPlayer? player = FindPlayer(playerId);
        if (player is null)
        {
            return BackendAnswer.Error(404, "Player not found");
        }

        lock (_gate)
        {
            return BackendAnswer.Documents([player.ToDocument()], ConsentHelper(player));
        }
    }

    /// <summary>The player's consent record as the answer's helper, once the player has uploaded an answer.</summary>
    private static KeyValuePair<string, JsonObject>[] ConsentHelper(BackendPlayer player)
    {
        if (player.Consents.Count == 0)
        {
            return [];
        }

        JsonObject record = player.ToConsentRecord();
        return [new KeyValuePair<string, JsonObject>((string)record["object_id"]!, record)];
    }

    /// <summary>"PUT" "gdpr/consent": keeps each element of "consent_list" under its consent id and answers the record.</summary>
    private BackendAnswer StoreConsents(BackendRequest request)
    {
        BackendPlayer? player = request.PlayerId is null ? null : FindPlayer(request.PlayerId);
        if (player is null)
        {
            return BackendAnswer.Error(401, "Unknown player");
        }

        if (request.Args?["consent_list"] is not JsonArray list)
        {
            return BackendAnswer.Error(400, "\"consent_list\" is missing");
        }

        lock (_gate)
        {
            foreach (JsonNode? node in list)
            {
                if (node is JsonObject element && (string?)element["consent_id"] is { Length: > 0 } id)
                {
                    player.Consents[id] = new JsonObject
                    {
                        ["consent_id"] = id,
                        ["status"] = element["status"]?.DeepClone(),
                        ["device_time"] = element["device_time"]?.DeepClone(),
                    };
                }
            }

            player.UpdatedOn = System.Math.Max(_serverTime(), player.UpdatedOn + 1);
            return BackendAnswer.Documents([], ConsentHelper(player), code: 203);
        }
    }

    private BackendAnswer UpdatePlayer(BackendRequest request)
    {
        BackendPlayer? player = FindPlayer(request.ObjectId!);
        if (player is null)
        {
            return BackendAnswer.Error(404, "Player not found");
        }

        lock (_gate)
        {
            foreach (KeyValuePair<string, JsonNode?> arg in request.Args ?? [])
            {
                if (!ListArguments.Contains(arg.Key))
                {
                    player.Fields[arg.Key] = arg.Value?.DeepClone();
                }
            }

            player.UpdatedOn = System.Math.Max(_serverTime(), player.UpdatedOn + 1);
            return BackendAnswer.Documents([player.ToDocument()], code: 203);
        }
    }

    private BackendAnswer Settings()
    {
        lock (_gate)
        {
            return BackendAnswer.Documents([], [new KeyValuePair<string, JsonObject>("settings", _settings)]);
        }
    }

    private BackendAnswer Levels()
    {
        lock (_gate)
        {
            var order = new JsonArray();
            foreach (JsonObject level in _levels)
            {
                order.Add((string?)level["object_id"]);
            }

            long updated = _levels.Count == 0 ? 0 : _levels.Max(l => (long?)l["updated_on"] ?? 0);
            var levelOrder = new JsonObject
            {
                ["object_id"] = "level_order",
                ["object_type"] = "level_order",
                ["updated_on"] = updated,
                ["ordered_level_ids"] = order,
            };
            return BackendAnswer.Documents(_levels, [new KeyValuePair<string, JsonObject>("level_order", levelOrder)]);
        }
    }

    private sealed class ScriptSlot(BackendScript script, int left)
    {
        public BackendScript Script { get; } = script;

        public int Left { get; set; } = left;
    }

    private sealed record ServedFile(byte[] Body, string ContentType, int Status, TimeSpan Delay);
}
