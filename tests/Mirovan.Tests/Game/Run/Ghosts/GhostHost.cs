using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run.Ghosts;

/// <summary>A host over temporary data and shipped-resource folders, with a ghost manager on a settable clock.</summary>
internal sealed class GhostHost : TestHost
{
    public GhostHost()
        : base("mirovan-ghost")
    {
        Start();
        Manager = new GameObject("GhostManager").AddComponent<ClockedGhostManager>();
    }

    /// <summary>The folder holding the host's data and shipped resources.</summary>
    public string Root => Folder;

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

    protected override GameHost Launch()
    {
        Directory.CreateDirectory(Path.Combine(Folder, "res"));
        return new GameHost(new GameHostOptions { DataFolder = Path.Combine(Folder, "data"), ResourcesFolder = Path.Combine(Folder, "res") });
    }

    /// <summary>A ghost manager whose clock the test sets.</summary>
    internal sealed class ClockedGhostManager : GhostManager
    {
        public float now;

        protected override float Now => now;
    }
}
