using System.Collections;
using System.Globalization;
using System.Text;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;
using VLGameSettings.GameSettings;
using VLServer.Server;

namespace Mirovan.Analytics;

/// <summary>
/// The schema provider that streams schema events to the collection endpoint. It keeps the parameter
/// table of every schema it takes and, once the settings' "countToSend" of them wait (at every event when
/// the settings have no streaming section), posts them through the server client's queue as one body of
/// their JSON texts back to back, to the collection endpoint and without the authentication payload. It
/// sends only in the live environment: elsewhere a flush drops the waiting tables. While the application
/// is suspended arriving tables wait for the next flush.
/// </summary>
public class FirehoseProvider : BaseProvider
{
    public const string OBJECT_NAME = "FirehoseProvider";
    public const string ERROR_MESSAGE = "EventErrorCallback";
    public const string PLAYER_ID_KEY = "game_player_id";

    /// <summary>The code reported for a send error whose table carries none.</summary>
    public const int NO_ERROR_CODE = -2;

    protected AnalyticProviderLocalStorage m_localStorage = new();
    protected List<Hashtable> m_eventCache = [];
    protected bool m_suspendHasBegun;

    public FirehoseProvider()
    {
        new GameObject(OBJECT_NAME).MarkPersistent();
        m_localStorage.Initialise();
    }

    /// <summary>The tables waiting since the last flush, in arrival order.</summary>
    public IReadOnlyList<Hashtable> EventCache => m_eventCache;

    public bool SuspendHasBegun => m_suspendHasBegun;

    public override void StartSession()
    {
    }

    public override void FlushSession() => FlushCache();

    public override void AppSuspendHasBegun(bool suspend) => m_suspendHasBegun = suspend;

    /// <summary>Sends the waiting tables in the live environment and empties the cache either way.</summary>
    public void FlushCache()
    {
        if (m_eventCache.Count == 0)
        {
            return;
        }

        if (ShouldSendEvents())
        {
            SendEventsToHTTP();
        }

        m_eventCache = [];
    }

    /// <summary>Flushes when "countToSend" tables wait (always without a streaming section); never while suspended.</summary>
    public void TryFlushCacheOnNewEvents()
    {
        if (m_suspendHasBegun)
        {
            return;
        }

        FirehoseSettings? settings = Corvane.GameSettings?.GetGameSettings()?.firehoseSettings;
        if (settings == null || m_eventCache.Count >= settings.countToSend)
        {
            FlushCache();
        }
    }

    public bool ShouldSendEvents() => Corvane.Server?.GetIsLiveEnvironment() ?? false;

    /// <summary>The waiting tables, then the stored ones, each with the current player id when it has none, as one body.</summary>
    public void SendEventsToHTTP()
    {
        var events = new List<Hashtable>(m_eventCache);
        events.AddRange(m_localStorage.GetAllEvents(true));
        string playerId = Corvane.Server?.GetPlayerID() ?? string.Empty;
        var body = new StringBuilder();
        foreach (Hashtable table in events)
        {
            if (table[PLAYER_ID_KEY] is not string { Length: > 0 })
            {
                table[PLAYER_ID_KEY] = playerId;
            }

            string? text = JsonSerializer.JsonEncode(table, false);
            if (text == null)
            {
                Log.Warning("A schema event has no JSON form; it is left out of the stream");
                continue;
            }

            body.Append(text);
        }

        string url = GetAPIEndPoint();
        if (url.Length == 0 || body.Length == 0)
        {
            return;
        }

        AddEventToServer(url, body.ToString());
    }

    /// <summary>
    /// The settings' "apiEndPoint" when it is an absolute https address; otherwise (missing, empty, relative,
    /// plain http or another scheme) the build's default collection endpoint.
    /// </summary>
    public string GetAPIEndPoint()
    {
        string? configured = Corvane.GameSettings?.GetGameSettings()?.firehoseSettings?.apiEndPoint;
        if (string.IsNullOrEmpty(configured))
        {
            return AnalyticsBuildSettings.StreamEndPoint;
        }

        if (!AnalyticsBuildSettings.IsSecureAbsoluteUrl(configured))
        {
            Log.Warning("The stream endpoint " + configured + " of the settings is not an absolute https address; the default one is used");
            return AnalyticsBuildSettings.StreamEndPoint;
        }

        return configured;
    }

    /// <summary>Queues the post: kept across restarts until sent, allowed before registration and while frozen.</summary>
    public void AddEventToServer(string url, string postData)
    {
        var request = new Request
        {
            method = "POST",
            urlOverride = url,
            saveRequestOnExit = true,
            forceDoRequest = true,
            retryRequestFromDisk = true,
            ignoreFrozenRequestsFlag = true,
        };
        request.requestData.argsString = postData;
        if (ServerRequests.Current is { } server)
        {
            ServerRequests.Send(server, request, null, string.Empty, 0,
                new RequestCallbacks(EventErrorCallback, EventSuccessCallback));
        }
    }

    /// <summary>A failed post goes to the log and to the crash reporter; its events are not put back.</summary>
    public void EventErrorCallback(Hashtable errorTable)
    {
        Log.Error(ERROR_MESSAGE);
        int code = errorTable?["code"] switch
        {
            int value => value,
            long value when value is >= int.MinValue and <= int.MaxValue => (int)value,
            _ => NO_ERROR_CODE,
        };
        if (DeviceServices.Current?.CrashReporter is { } reporter)
        {
            reporter.Log(ERROR_MESSAGE + " statusCode: " + code.ToString(CultureInfo.InvariantCulture) + ", vendorID: " + VendorID.get());
            reporter.RecordException(new InvalidOperationException(ERROR_MESSAGE));
        }
    }

    public void EventSuccessCallback(ResponseObjectHandler responseObjectHandler)
    {
    }

    protected override void LogEventInternal(BaseSchema baseSchema)
    {
        ArgumentNullException.ThrowIfNull(baseSchema);
        m_eventCache.Add(baseSchema.GetDataHastable());
        TryFlushCacheOnNewEvents();
    }
}
