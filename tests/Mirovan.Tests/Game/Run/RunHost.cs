using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// A game host over a data folder that survives restarts, with a frozen device clock and the game
/// run's content registered. <see cref="TestHost.Relaunch"/> quits and launches again on the same folder.
/// </summary>
internal sealed class RunHost : TestHost
{
    public RunHost()
        : base("mirovan-run")
    {
        Clock = new DeviceClock();
        Clock.UtcOffset = TimeSpan.FromHours(2);
        Clock.Set(new DateTime(2024, 3, 1, 12, 30, 0, DateTimeKind.Local));
        Clock.Freeze();
        Start();
    }

    public DeviceClock Clock { get; }

    public string ProgressFile => PlayerProgressHelper.SaveFilePath!;

    /// <summary>A new game manager on its own object (it wakes at once).</summary>
    public static GameManager NewGameManager() => new GameObject("GameManager").AddComponent<GameManager>();

    /// <summary>The JSON text inside the progress file.</summary>
    public string ReadProgressJson() => Encryptor.DecryptBase64(File.ReadAllText(ProgressFile));

    public void WriteProgressFile(string content) => File.WriteAllText(ProgressFile, content);

    protected override GameHost Launch()
    {
        var host = new GameHost(new GameHostOptions { DataFolder = Folder, Clock = Clock });
        GameRunContent.Register();
        return host;
    }
}
