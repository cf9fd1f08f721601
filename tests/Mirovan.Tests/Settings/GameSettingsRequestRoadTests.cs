/*
 * Runs the manager's reads through a real Server whose response cache is filled by hand, to show
 * when a cached document reaches the caller. The constructor installs that server through Corvane,
 * subscribes a counter to the update event and initialises the manager on its defaults. The two
 * tests differ in whether the cache is filled before or after the first read.
 */
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Server;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Settings;

/// <summary>The settings manager over the real server client, its facade and its response cache, before the player is registered.</summary>
[Collection("GameHost")]
public sealed class GameSettingsRequestRoadTests : IDisposable
{
    private readonly GameHost m_host;
    private readonly VLServer.Server.Server m_server;
    private readonly GameSettingsManager m_manager = new();
    private int m_updates;

    public GameSettingsRequestRoadTests()
    {
        m_host = new GameHost(new GameHostOptions());
        ServerStaticState.Reset();
        m_server = new VLServer.Server.Server();
        m_server.Initialise(null);
        Corvane.InitialiseServerCorvane(m_server, null, null);
        GameSettingsEvents.GameSettingsUpdated += () => m_updates++;
        m_manager.Initialise(null);
    }

    public void Dispose()
    {
        m_host.Dispose();
        ServerStaticState.Reset();
    }

    [Fact]
    public void The_first_read_already_answers_the_cached_settings_without_the_event()
    {
        GameSettings cached = SettingsAnswers.Document(16f);
        cached.objectID = "settings";
        // The key has to equal the "settings" id that the manager's request lists in its
        // cacheObjectIDs.
        m_server.GetServerCache().SetObject("settings", cached);

        GameSettings read = m_manager.GetGameSettings();

        Assert.Same(cached, read);
        Assert.True(m_manager.HasSettings());
        Assert.Equal(0, m_updates);
        Assert.Empty(m_server.GetRequestQueue());
    }

    [Fact]
    public void Without_a_cached_answer_reads_ask_nothing_more_until_a_new_player()
    {
        GameSettings defaults = m_manager.GetGameSettings();
        GameSettings cached = SettingsAnswers.Document(16f);
        cached.objectID = "settings";
        // Filled too late for the first request, which found nothing and still counts as
        // outstanding, so the next read returns the defaults. The new-player event sends another
        // request, and that one finds this entry.
        m_server.GetServerCache().SetObject("settings", cached);

        Assert.Same(defaults, m_manager.GetGameSettings());

        ServerEvents.SendNewPlayerEvent(new VLServer.Requests.Player());

        Assert.Same(cached, m_manager.GetGameSettings());
    }
}
