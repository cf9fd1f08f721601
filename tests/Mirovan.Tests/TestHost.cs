using Mirovan.Engine.Core;

namespace Mirovan.Tests;

/// <summary>
/// The base of the test harnesses: a game host over the harness's own temporary folder, the first launch
/// and the next one on the same folder (<see cref="Relaunch"/>), log queries, and waits that name what
/// they await with a budget in game seconds. A harness says how a launch starts (<see cref="Launch"/>)
/// and, where it differs from a quit, how one ends (<see cref="EndLaunch"/>). Disposing ends the host
/// and deletes the folder.
/// </summary>
internal abstract class TestHost : IDisposable
{
    private GameHost? m_host;
    private bool m_disposed;

    /// <param name="folderPrefix">The start of the temporary folder's name.</param>
    protected TestHost(string folderPrefix)
    {
        Folder = Directory.CreateTempSubdirectory(folderPrefix).FullName;
    }

    /// <summary>The harness's temporary folder (full path); it outlives relaunches.</summary>
    public string Folder { get; }

    /// <summary>The host of the running launch.</summary>
    public GameHost Host => m_host ?? throw new InvalidOperationException("The harness has not launched yet");

    /// <summary>Ends the running launch (<see cref="EndLaunch"/>) and starts the next one on the same folder.</summary>
    public void Relaunch()
    {
        EndLaunch(Host);
        m_host = Launch();
    }

    /// <inheritdoc cref="HostWaits.Await"/>
    public void Await(string what, float seconds, Func<bool> condition) => Host.Await(what, seconds, condition);

    /// <inheritdoc cref="HostWaits.AwaitTransfer"/>
    public void AwaitTransfer(string what, Func<bool> condition, float frameSeconds = 1f / 60f) =>
        Host.AwaitTransfer(what, condition, frameSeconds);

    /// <summary>Whether a line of any level holds <paramref name="text"/>.</summary>
    public bool Logged(string text) => Host.Logged(text);

    /// <summary>Whether a line of exactly <paramref name="level"/> holds <paramref name="text"/>.</summary>
    public bool Logged(LogLevel level, string text) => Host.Logged(level, text);

    /// <summary>Whether a line of <paramref name="atLeast"/> or above holds <paramref name="text"/>.</summary>
    public bool LoggedAtLeast(LogLevel atLeast, string text) => Host.LoggedAtLeast(atLeast, text);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Starts the first launch; a harness's constructor calls it once what <see cref="Launch"/> reads is set.</summary>
    protected void Start() => m_host = Launch();

    /// <summary>Makes the host of a launch over <see cref="Folder"/> and sets up what the launch starts with.</summary>
    protected abstract GameHost Launch();

    /// <summary>Ends a launch before the next: by default the program quits (what it writes on quitting is written) and its host goes.</summary>
    protected virtual void EndLaunch(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Quit();
        host.Dispose();
    }

    protected virtual void Dispose(bool disposing)
    {
        if (m_disposed || !disposing)
        {
            return;
        }

        m_disposed = true;
        m_host?.Dispose();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
