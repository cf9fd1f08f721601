using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation.Boot;

/// <summary>
/// A game host with a current device over one temporary folder. <see cref="TestHost.Relaunch"/> quits and starts the
/// program again on the same folder, as a second launch of the same install.
/// </summary>
internal sealed class BootHarness : TestHost
{
    private readonly string? m_resources;

    /// <param name="resourcesFolder">The shipped resources the host reads (levels, baked data); none by default.</param>
    public BootHarness(string? resourcesFolder = null)
        : base("mirovan-boot")
    {
        m_resources = resourcesFolder;
        Start();
    }

    public DeviceServices Device => Host.Device;

    public Journal Journal { get; } = new();

    /// <summary>Loads the program's own boot scene and runs its first frame.</summary>
    public void BootRealScene()
    {
        LoadRealScene();
        Host.Step();
        Host.Step();
    }

    /// <summary>Asks for the program's own boot scene; it loads in the next frame.</summary>
    public static void LoadRealScene()
    {
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
    }

    /// <summary>
    /// Builds a start-up object whose services record what they hear into <see cref="Journal"/>, with the
    /// given interface assets and scene objects, switches it on and runs the first frame.
    /// </summary>
    public ProbeBootstrap BootProbe(Action<ProbeBootstrap>? configure = null)
    {
        ProbeBootstrap bootstrap = BuildProbe(configure);
        Host.Step();
        return bootstrap;
    }

    public ProbeBootstrap BuildProbe(Action<ProbeBootstrap>? configure = null)
    {
        var bootObject = new GameObject("Bootstrap");
        bootObject.SetActive(false);
        ProbeBootstrap bootstrap = bootObject.AddComponent<ProbeBootstrap>();
        bootstrap.Journal = Journal;
        InterfaceAssets.AddTo(bootstrap);
        configure?.Invoke(bootstrap);
        bootObject.SetActive(true);
        return bootstrap;
    }

    protected override GameHost Launch() => new(new GameHostOptions { DataFolder = Folder, ResourcesFolder = m_resources });
}
