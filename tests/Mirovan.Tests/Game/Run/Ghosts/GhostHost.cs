using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run.Ghosts;

/// <summary>A host over temporary data and shipped-resource folders, with a ghost manager on a settable clock.</summary>
internal sealed class GhostHost : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("mirovan-ghost").FullName;

    public GhostHost()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "res"));
        Host = new GameHost(new GameHostOptions { DataFolder = Path.Combine(m_root, "data"), ResourcesFolder = Path.Combine(m_root, "res") });
        Manager = new GameObject("GhostManager").AddComponent<ClockedGhostManager>();
    }

    public GameHost Host { get; }

    /// <summary>The folder holding the host's data and shipped resources.</summary>
    public string Root => m_root;

    public ClockedGhostManager Manager { get; }

    public string RecordedFolder => GhostManager.RecordingFolder!;

    public string ShippedFolder => GhostManager.ShippedFolder!;

    /// <summary>Writes a file of the given bytes into the recorded (writable) or the shipped folder.</summary>
    public string WriteFile(string name, byte[] bytes, bool shipped = false)
    {
        string folder = shipped ? ShippedFolder : RecordedFolder;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public bool Logged(string text) => Host.LogLines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    /// <summary>A ghost manager whose clock the test sets.</summary>
    internal sealed class ClockedGhostManager : GhostManager
    {
        public float now;

        protected override float Now => now;
    }
}
