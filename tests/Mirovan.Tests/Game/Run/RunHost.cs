using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// A game host over a data folder that survives restarts, with a frozen device clock and the game
/// run's content registered.
/// </summary>
internal sealed class RunHost : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-run").FullName;

    public RunHost()
    {
        Clock = new DeviceClock();
        Clock.UtcOffset = TimeSpan.FromHours(2);
        Clock.Set(new DateTime(2024, 3, 1, 12, 30, 0, DateTimeKind.Local));
        Clock.Freeze();
        Host = Start();
    }

    public DeviceClock Clock { get; }

    public GameHost Host { get; private set; }

    public string ProgressFile => PlayerProgressHelper.SaveFilePath!;

    /// <summary>The application quits and launches again on the same folder.</summary>
    public void Restart()
    {
        Host.Quit();
        Host.Dispose();
        Host = Start();
    }

    /// <summary>A new game manager on its own object (it wakes at once).</summary>
    public static GameManager NewGameManager() => new GameObject("GameManager").AddComponent<GameManager>();

    /// <summary>The JSON text inside the progress file.</summary>
    public string ReadProgressJson() => Encryptor.DecryptBase64(File.ReadAllText(ProgressFile));

    public void WriteProgressFile(string content) => File.WriteAllText(ProgressFile, content);

    public bool Logged(string text) =>
        Host.LogLines.Any(line => line.Level >= LogLevel.Warning && line.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private GameHost Start()
    {
        var host = new GameHost(new GameHostOptions { DataFolder = m_folder, Clock = Clock });
        GameRunContent.Register();
        return host;
    }
}
