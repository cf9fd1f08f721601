using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Host;

namespace Mirovan.Bench.Game;

/// <summary>Launches of the game on a data folder, and copies of a prepared folder, for the game's benchmarks.</summary>
internal static class SavedGame
{
    /// <summary>A host on the folder with the shipped resources, booted to the menu.</summary>
    public static (GameHost Host, Autopilot Autopilot) Launch(string folder)
    {
        var host = new GameHost(new GameHostOptions { DataFolder = folder, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        var autopilot = new Autopilot(host);
        if (!autopilot.WaitForMenu())
        {
            throw new InvalidOperationException("The game never reached its menu");
        }

        return (host, autopilot);
    }

    /// <summary>A new temporary folder holding a copy of every file of <paramref name="prepared"/>.</summary>
    public static string CopyOf(string prepared, string prefix)
    {
        string data = Directory.CreateTempSubdirectory(prefix).FullName;
        foreach (string file in Directory.GetFiles(prepared, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(data, Path.GetRelativePath(prepared, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return data;
    }
}
