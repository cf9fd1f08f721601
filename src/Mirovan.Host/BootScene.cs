using Mirovan.Engine.Core;

namespace Mirovan.Host;

/// <summary>The scene the program starts from.</summary>
public static class BootScene
{
    public const string Name = "Boot";
    public const string Path = "Scenes/Boot";

    /// <summary>Registers the boot scene with the current host; it is empty for now.</summary>
    public static void Register() => SceneManager.RegisterScene(Name, Path, _ => { });
}
