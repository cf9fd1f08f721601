using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Server;
using VLCore.Utils;
using VLServer.Requests;
using VLServer.Server;

namespace VLGameSettings.GameSettings;

/// <summary>
/// Keeper of the program's one settings document. Every read answers the current document at once;
/// a read more than ten minutes after the last successful answer, with no request outstanding, also
/// asks the server again. A cached copy replaces the document quietly while the network answer is
/// on its way; a fresh answer replaces it, has the response cache written to disk and sends
/// <see cref="GameSettingsEvents.GameSettingsUpdated"/>.
/// </summary>
public class GameSettingsManager : GameSettingsServer.IDelegate
{
    /// <summary>Milliseconds: once settings were taken, a cached answer younger than this is the answer itself.</summary>
    public const int GAME_SETTINGS_REQUEST_CACHE_TIME = 540000;

    /// <summary>Milliseconds since the last successful answer before a read asks again.</summary>
    public const int GAME_SETTINGS_REQUEST_DELAY = 600000;

    private const string SETTINGS_OBJECT_ID = "settings";

    protected GameSettings m_gameSettings = new();
    protected GameSettings m_defaultGameSettings = new();
    protected long m_lastGameSettingsRequestTime;
    protected bool m_requestSent;
    protected bool m_hasSettings;
    protected IDelegate? m_delegate;
    protected GameSettingsServer? m_server;

    /// <summary>Supplier of the default document.</summary>
    public interface IDelegate
    {
        /// <summary>The default document, or null when there is none.</summary>
        GameSettings? GetGameSettings();
    }

    /// <summary>
    /// Takes the delegate's default document (or a document of built-in defaults), listens for a
    /// new player and creates the request wrapper. No request is made: the first read makes it.
    /// </summary>
    public virtual void Initialise(IDelegate? myDelegate)
    {
        m_delegate = myDelegate;
        ServerEvents.NewPlayer -= HandleNewPlayer;
        ServerEvents.NewPlayer += HandleNewPlayer;
        m_server = new GameSettingsServer(this);
        GameSettings? defaults = IsSet(m_delegate) ? m_delegate.GetGameSettings() : null;
        m_gameSettings = defaults ?? new GameSettings();
        m_defaultGameSettings = m_gameSettings;
    }

    /// <summary>
    /// The default document taken at <see cref="Initialise"/> (the shipped one, or built-in defaults); a
    /// reader whose section the current document lacks, with no usable defaults of its own, takes it here.
    /// </summary>
    public GameSettings GetDefaultGameSettings() => m_defaultGameSettings;

    /// <summary>
    /// The current document. May first start a request, whose answer from the response cache can
    /// replace the document (and, when fresh enough, send the update event) before this returns.
    /// </summary>
    public virtual GameSettings GetGameSettings()
    {
        long now = TimeUtils.GetEpochTimeMills();
        if (now - m_lastGameSettingsRequestTime > GAME_SETTINGS_REQUEST_DELAY && !m_requestSent)
        {
            RequestGameSettings();
        }

        return m_gameSettings;
    }

    public void RequestGameSettings()
    {
        if (m_server == null)
        {
            Log.Warning("The settings manager is not initialised; no settings request made");
            return;
        }

        m_requestSent = true;
        m_server.GetGameSettings(m_hasSettings ? GAME_SETTINGS_REQUEST_CACHE_TIME : 0);
    }

    /// <summary>A new player's settings may differ: forget the last answer and ask at once, even with a request outstanding.</summary>
    public void HandleNewPlayer(Player player)
    {
        m_lastGameSettingsRequestTime = 0;
        m_hasSettings = false;
        RequestGameSettings();
    }

    /// <summary>The next read asks the server again, without accepting a cached answer as fresh.</summary>
    public void InvalidateSettings()
    {
        m_lastGameSettingsRequestTime = 0;
        m_hasSettings = false;
    }

    /// <summary>True once a document from the server or from the response cache has been taken.</summary>
    public bool HasSettings()
    {
        return m_hasSettings;
    }

    /// <summary>A routine that waits frame by frame while a request is outstanding, then reads once.</summary>
    public IEnumerator RepeatGameSettings()
    {
        while (m_requestSent)
        {
            yield return null;
        }

        GetGameSettings();
    }

    /// <summary>
    /// The server's answer. It counts as a success for the ten-minute rule even without a settings
    /// document, in which case nothing else changes.
    /// </summary>
    public virtual void GetGameSettingsSuccess(ResponseObjectHandler handler)
    {
        m_requestSent = false;
        m_hasSettings = true;
        m_lastGameSettingsRequestTime = TimeUtils.GetEpochTimeMills();
        GameSettings? settings = handler?.GetHelperObject<GameSettings>() ?? handler?.GetHit<GameSettings>(SETTINGS_OBJECT_ID);
        if (settings == null)
        {
            return;
        }

        m_gameSettings = settings;
        Corvane.Server?.WriteOutCache();
        GameSettingsEvents.SendGameSettingsUpdatedEvent();
    }

    /// <summary>A cached answer that precedes the network answer: it replaces the document without the event.</summary>
    public virtual void GetGameSettingsCache(ResponseObjectHandler handler)
    {
        m_hasSettings = true;
        GameSettings? settings = handler?.GetHit<GameSettings>(SETTINGS_OBJECT_ID);
        if (settings != null)
        {
            m_gameSettings = settings;
        }
    }

    /// <summary>A failed request: the document and the time of the last success stay, so the next read asks again.</summary>
    public virtual void GetGameSettingsFail()
    {
        m_requestSent = false;
    }

    private static bool IsSet([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] IDelegate? supplier)
    {
        return supplier is EngineObject engineObject ? EngineObject.Exists(engineObject) : supplier != null;
    }
}
