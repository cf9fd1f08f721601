using System.Security.Cryptography.X509Certificates;
using Mirovan.Engine.Core;
using VLCore.Utils;
using Mirovan.Server;

namespace VLServer.Server;

/// <summary>
/// The server client: every request to the backend goes through <see cref="QueueRequest"/>. A
/// request is answered from the response cache when it can be, kept in a queue keyed by an HMAC of
/// its URL and arguments (identical requests share one entry), and sent at the next tick of a 0.5 s
/// real-time ticker with a signed authentication payload. Answers are decoded on worker threads and
/// handed to the callers on the main thread.
/// </summary>
public partial class Server : IServerRequests
{
    public const int NO_CODE_RETURNED = -1;
    public const int NOTHING = 0;
    public const int REQUEST_SUCCESS = 200;
    public const int CREATE_SUCCESS = 201;
    public const int PROCESSING = 202;
    public const int UPDATE_SUCCESS = 203;
    public const int AUTH_SUCCESS = 205;
    public const int UNAUTHORIZED = 401;
    public const int FORBIDDEN = 403;
    public const int NOT_FOUND = 404;
    public const int CONFLICT = 409;
    public const int LIVE_REDIRECT_ERROR = 421;
    public const int LOCKED = 423;
    public const int FAILED_DEPENDENCY = 424;
    public const int VERSION_ERROR = 426;
    public const int SOFT_SERVER_MAINTENANCE = 428;
    public const int MAINTENANCE_ERROR = 503;
    public const int MAX_RETRIES = 2;
    public const int REQUEST_TIMEOUT = -100;
    public const int NETWORK_LOSS = -101;
    public const float QUEUE_REFRESH_TIME = 0.5f;
    public const float QUEUE_REFRESH_TIME_NO_NETWORK = 5.0f;
    public const float QUEUE_REFRESH_TIME_PROCESSING_FALLBACK = 30000.0f;

    /// <summary>Seconds before the first resend that the server or the connection forced; each further one waits twice as long.</summary>
    public const float RETRY_BACKOFF_FIRST = 1.0f;

    /// <summary>The longest wait before a forced resend, in seconds.</summary>
    public const float RETRY_BACKOFF_MAX = 60.0f;

    /// <summary>
    /// 256 KiB: the most bytes an answer of the backend may have. The largest real answers are the level list (about
    /// 21 KB) and the settings (about 12 KB); twelve times the larger leaves them room to grow. A longer answer is cut
    /// off at the transport and retried as a dropped connection is. Requests with a URL of their own (the schema
    /// stream) and the downloads keep the device's limit or their own.
    /// </summary>
    public const int MAX_ANSWER_BYTES = 256 * 1024;

    /// <summary>
    /// Decoding an answer (its envelope, then the text inside) may hold at most this many bytes for each character of
    /// its text (at most one a byte), besides <see cref="ANSWER_DECODE_ALLOWANCE_BYTES"/>; an answer that would take
    /// more is refused as unreadable. The estimate counts what the values decoded hold and what the documents, the
    /// response cache and the cache snapshot make of them (see <see cref="JsonDecodeBudget"/>): the real answers of
    /// some size take 12 to 16 bytes a character (the level list 12, the settings 15), so 24 leaves them half as much
    /// again, and the allowance takes the small ones. A list of empty texts takes 21 to 28 (with commas or without),
    /// of zeros or of nested lists 40 to 56, of empty tables 530 to 780. The body and its text (3 bytes a byte) come
    /// on top: at the size limit an answer holds at most about 7 MB.
    /// </summary>
    public const int ANSWER_DECODE_MULTIPLE = 24;

    /// <summary>
    /// 64 KiB every answer may take besides its multiple, so that the smallest answers, whose few tables cost more
    /// than their text, decode: an empty success answer of about 200 characters takes about 11 KB.
    /// </summary>
    public const int ANSWER_DECODE_ALLOWANCE_BYTES = 64 * 1024;

    public const string GAME_ID = "mirovan";
    public const string ENVIRONMENT_KEY = "currentServerEnviroment";
    public const string INSTALLED_ON_VERSION_KEY = "installed_on_version_key";
    public const string EDITION_ANDROID = "android";
    public const string MAX_RETRIES_MESSAGE = "Max retries exceeded";
    public const string TIMEOUT_MESSAGE = "Max specified timeout reached";
    public const string UNDECODABLE_ANSWER_MESSAGE = "The answer could not be decoded";
    public const string EMPTY_ANSWER_MESSAGE = "The answer carried no result";
    public const string COSTLY_ANSWER_MESSAGE = "The answer would take too much memory to decode";

    private static readonly int[] SUCCESS_CODES = [REQUEST_SUCCESS, CREATE_SUCCESS, UPDATE_SUCCESS, AUTH_SUCCESS];

    protected List<string> m_objectTypesToKeepInCache = [];
    protected OrderedDictionary<string, QueueItem> m_requestQueue = new(StringComparer.Ordinal);

    /// <summary>Calls whose key a pending call of another method holds; each joins the queue once that call settles.</summary>
    protected List<QueueItem> m_deferredRequests = [];
    protected bool m_queueActive;
    protected string m_baseURI = ServerEnvironmentSettings.LiveBaseURL;
    protected ServerCache m_serverCache;
    protected bool m_hasInternet = true;
    protected bool m_queuePaused;
    protected long m_lastServerTimeOffset;
    protected bool m_isNewVersion;
    protected bool m_isNewInstallation;
    protected ServerEnviromentID m_currentEnviroment = ServerEnviromentID.LIVE;
    protected AuthDetails m_authDetails = new();
    protected IDelegate? m_delegate;
    protected X509Certificate2? m_rootCert;
    protected X509Certificate2? m_intermediateCert;

    static Server()
    {
        StaticState.Register(ServerStaticState.Reset);
    }

    public Server()
    {
        m_serverCache = new ServerCache(this);
    }

    /// <summary>The environments, one step apart: each 421 answer moves one step down.</summary>
    public enum ServerEnviromentID
    {
        UNKNOWN = 0,
        STAGING = 1,
        UAT = 2,
        LIVE = 3,
        NUM = 4,
    }

    /// <summary>What the game's server interface supplies.</summary>
    public interface IDelegate
    {
        /// <summary>Registers the game's own document types.</summary>
        void RegisterServerObjects();

        /// <summary>The template of the force-upgrade popup, or null.</summary>
        GameObject? GetForceUpgradePopUp();

        GameObject? GetForceABSystemPrefab();
    }

    public AuthDetails AuthDetails => m_authDetails;

    public bool IsNewVersion => m_isNewVersion;

    /// <summary>True while nothing is sent.</summary>
    public bool IsQueuePaused => m_queuePaused;

    public string BaseURI => m_baseURI;

    public ServerEnviromentID CurrentEnvironment => m_currentEnviroment;

    public AuthDetails GetAuthPlayer() => m_authDetails;

    public bool GetRequestsFrozen() => m_authDetails.freezeRequests;

    /// <summary>Server clock minus device clock, in ms, from the last answer that carried "time".</summary>
    public long GetUTCOffset() => m_lastServerTimeOffset;

    /// <summary>Device epoch ms plus the server clock offset.</summary>
    public long GetServerAdjustedEpochTimeMills() => TimeUtils.GetEpochTimeMills() + m_lastServerTimeOffset;

    /// <summary>The budget of decoding an answer of <paramref name="characters"/> characters: its multiple and the allowance.</summary>
    public static JsonDecodeBudget AnswerDecodeBudget(int characters) =>
        new(ANSWER_DECODE_ALLOWANCE_BYTES + ((long)ANSWER_DECODE_MULTIPLE * System.Math.Max(0, characters)));
}
