using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Analytics;

/// <summary>
/// The typed schema-event service. It hands each finished schema to its providers, keeps open schemas
/// (one per exact class, or under numeric keys) that callers fill and close later, sends every open schema
/// when the application pauses or quits, and owns the game session id, which survives a pause of at most
/// 120000 ms.
/// </summary>
public class AnalyticsManager
{
    /// <summary>The longest pause after which a resume keeps the session id, in milliseconds.</summary>
    public const long SESSION_RESUME_WINDOW_MS = 120000;

    /// <summary>The game session id; none until the first initialisation. Lives for the process only.</summary>
    public static string? SESSION_ID;

    /// <summary>When the current session id was last confirmed, epoch ms.</summary>
    public static long PREVIOUS_SESSION_START_TIME;

    /// <summary>When the application last paused, epoch ms.</summary>
    public static long PREVIOUS_SESSION_END_TIME;

    protected readonly List<BaseProvider> m_providersList = [];
    protected readonly Dictionary<Type, OpenSchema> m_openSchemas = new();
    protected readonly Dictionary<int, OpenSchema> m_openKeySchemas = new();
    protected int m_openSchemaKeyIndex;

    static AnalyticsManager() => StaticState.Register(() =>
    {
        SESSION_ID = null;
        PREVIOUS_SESSION_START_TIME = 0;
        PREVIOUS_SESSION_END_TIME = 0;
    });

    public IReadOnlyList<BaseProvider> Providers => m_providersList;

    /// <summary>
    /// Starts the session, registers the streaming and debug providers when the settings switch streaming
    /// on, and sends the install event once per install. The id is not used.
    /// </summary>
    public virtual void Initialize(string? userId = null)
    {
        TryGenerateNewSessionID(false);
        if (Corvane.GameSettings?.GetGameSettings()?.firehoseSettings is { enabled: true })
        {
            RegisterProvider(new FirehoseProvider());
            RegisterProvider(new DebugProvider());
        }

        TrySendPlayerInstallEvent();
    }

    public void RegisterProvider(BaseProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        m_providersList.Add(provider);
    }

    /// <summary>
    /// Keeps the session id when it exists and the application paused at most 120000 ms ago; otherwise makes
    /// a new one, the MD5 of the vendor id and the epoch time. Either way the session counts as confirmed now.
    /// </summary>
    public void TryGenerateNewSessionID(bool fromPauseEvent)
    {
        long now = TimeUtils.GetEpochTimeMills();
        bool keep = !string.IsNullOrEmpty(SESSION_ID)
            && !(PREVIOUS_SESSION_START_TIME == 0 && PREVIOUS_SESSION_END_TIME == 0)
            && PREVIOUS_SESSION_END_TIME >= PREVIOUS_SESSION_START_TIME
            && now - PREVIOUS_SESSION_END_TIME <= SESSION_RESUME_WINDOW_MS;
        if (!keep)
        {
            SESSION_ID = Encryption.CalculateMD5Hash(SchemaIdentity.VendorId()
                + TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture));
        }

        PREVIOUS_SESSION_START_TIME = now;
        if (!fromPauseEvent)
        {
            PREVIOUS_SESSION_END_TIME = now;
        }
    }

    public void HandleSessionIDEnd() => PREVIOUS_SESSION_END_TIME = TimeUtils.GetEpochTimeMills();

    public string? GetGameSessionID() => SESSION_ID;

    public virtual void AddInstantEvent(BaseSchema schema) => LogEvent(schema);

    /// <summary>Sends the schema to every provider now.</summary>
    public virtual void LogEvent(BaseSchema schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        ForEachProvider(provider => provider.LogEvent(schema));
    }

    /// <summary>Opens the schema under its class with a fresh join id; when one of its class is open already, that one stays.</summary>
    public virtual void AddOpenEvent(OpenSchema openSchema)
    {
        ArgumentNullException.ThrowIfNull(openSchema);
        openSchema.SetAsNewInstance();
        m_openSchemas.TryAdd(openSchema.GetType(), openSchema);
    }

    /// <summary>Opens the schema under the next key, which it answers; -1 and nothing stored when that key is taken.</summary>
    public virtual int AddOpenEventWithKey(OpenSchema schema)
    {
        ArgumentNullException.ThrowIfNull(schema);
        schema.SetAsNewInstance();
        int key = m_openSchemaKeyIndex;
        if (m_openKeySchemas.ContainsKey(key))
        {
            return -1;
        }

        m_openKeySchemas[key] = schema;
        m_openSchemaKeyIndex++;
        return key;
    }

    public T? GetOpenEvent<T>()
        where T : OpenSchema =>
        m_openSchemas.TryGetValue(typeof(T), out OpenSchema? open) ? open as T : null;

    /// <summary>The open T, or a new joined one (carrying the join id last issued for its key) stored and answered.</summary>
    public virtual T GetOpenOrJoinEvent<T>()
        where T : OpenSchema, new()
    {
        if (GetOpenEvent<T>() is { } open)
        {
            return open;
        }

        var joined = new T();
        m_openSchemas[typeof(T)] = joined;
        return joined;
    }

    public T? GetOpenEventWithKey<T>(int key)
        where T : OpenSchema =>
        m_openKeySchemas.TryGetValue(key, out OpenSchema? open) ? open as T : null;

    /// <summary>The T open under the key, or a new joined one stored there (replacing a schema of another class).</summary>
    public virtual T GetOpenOrJoinEventWithKey<T>(int key)
        where T : OpenSchema, new()
    {
        if (GetOpenEventWithKey<T>(key) is { } open)
        {
            return open;
        }

        var joined = new T();
        m_openKeySchemas[key] = joined;
        return joined;
    }

    /// <summary>Sends and removes the open T; nothing when none is open.</summary>
    public virtual void CloseOpenEvent<T>()
        where T : OpenSchema
    {
        if (m_openSchemas.TryGetValue(typeof(T), out OpenSchema? open))
        {
            LogEvent(open);
            m_openSchemas.Remove(typeof(T));
        }
    }

    /// <summary>Sends and removes the T open under the key; nothing when none is.</summary>
    public virtual void CloseOpenEventWithKey<T>(int key)
        where T : OpenSchema
    {
        if (m_openKeySchemas.TryGetValue(key, out OpenSchema? open) && open is T)
        {
            LogEvent(open);
            m_openKeySchemas.Remove(key);
        }
    }

    /// <summary>Sends every open schema, by class and then by key, and forgets them; the key index is not reset.</summary>
    public void CloseAnyOpenEvents()
    {
        OpenSchema[] byClass = [.. m_openSchemas.Values];
        m_openSchemas.Clear();
        foreach (OpenSchema schema in byClass)
        {
            LogEvent(schema);
        }

        OpenSchema[] byKey = [.. m_openKeySchemas.Values];
        m_openKeySchemas.Clear();
        foreach (OpenSchema schema in byKey)
        {
            LogEvent(schema);
        }
    }

    public void FlushSession()
    {
        CloseAnyOpenEvents();
        ForEachProvider(provider => provider.FlushSession());
    }

    public virtual void AppSuspendHasBegun(bool suspend) => ForEachProvider(provider => provider.AppSuspendHasBegun(suspend));

    /// <summary>A pause ends the app session and sends the open schemas; a resume starts a session (keeping the id after a short pause).</summary>
    public virtual void DoOnApplicationPause(bool paused)
    {
        if (paused)
        {
            HandleSessionIDEnd();
            SessionEndEvent();
            FlushSession();
        }
        else
        {
            TryGenerateNewSessionID(true);
            SessionStartEvent();
        }
    }

    public virtual void DoOnApplicationQuit() => FlushSession();

    /// <summary>Sends "player_install" unless it went out before on this install; it counts as sent even without providers.</summary>
    public void TrySendPlayerInstallEvent()
    {
        Corvane.CoreAccess? core = Corvane.Core;
        if (core != null && core.GetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, false))
        {
            return;
        }

        LogEvent(new PlayerInstallSchema());
        core?.SetBool(BucketAnalytics.SENT_PLAYER_INSTALL_EVENT, true);
    }

    public void SessionStartEvent() => LogEvent(new SessionSchema(SessionSchema.State.STARTED));

    public void SessionEndEvent() => LogEvent(new SessionSchema(SessionSchema.State.ENDED));

    private void ForEachProvider(Action<BaseProvider> call)
    {
        foreach (BaseProvider provider in m_providersList.ToArray())
        {
            try
            {
                call(provider);
            }
#pragma warning disable CA1031 // a provider's failure must reach neither the caller nor the next provider
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }
}
