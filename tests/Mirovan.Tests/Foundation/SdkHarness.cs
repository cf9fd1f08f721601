using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using VLCore.UI;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The SDK started on a game host over one data folder: a recording start-up object with the core canvas
/// (scaled to a 1080 × 1920 layout), the core popups and the loading screen. <see cref="TestHost.Relaunch"/>
/// quits and starts again on the same folder, as the next launch of the same install.
/// </summary>
internal sealed class SdkHarness : TestHost
{
    private readonly DeviceClock? m_clock;
    private readonly float m_frameLength;
    private readonly Action<RecordingBootstrap>? m_configure;
    private readonly string? m_resourcesFolder;

    /// <param name="clock">The device clock; without one, the host's own.</param>
    /// <param name="frameLength">Real seconds of one frame.</param>
    /// <param name="configure">Runs on the bootstrap before the start.</param>
    /// <param name="shippedResources">Whether the host reads the shipped resources (texts, settings) beside the tests.</param>
    public SdkHarness(DeviceClock? clock = null, float frameLength = 1f / 60f, Action<RecordingBootstrap>? configure = null,
        bool shippedResources = false)
        : base("mirovan-sdk")
    {
        m_resourcesFolder = shippedResources ? Path.Combine(AppContext.BaseDirectory, "Resources") : null;
        m_clock = clock;
        m_frameLength = frameLength;
        m_configure = configure;
        Start();
    }

    public RecordingBootstrap Bootstrap { get; private set; } = null!;

    public Canvas CoreCanvas => Bootstrap.m_coreUIInterface!.GetCanvas()!;

    protected override GameHost Launch()
    {
        var host = new GameHost(new GameHostOptions
        {
            DataFolder = Folder,
            Clock = m_clock,
            FrameLength = m_frameLength,
            ResourcesFolder = m_resourcesFolder,
        });
        CoreUITemplates.Register();
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var bootObject = new GameObject("Bootstrap");
        bootObject.SetActive(false);
        RecordingBootstrap bootstrap = bootObject.AddComponent<RecordingBootstrap>();
        Bootstrap = bootstrap;
        InterfaceAssets.AddTo(bootstrap);
        CoreUIInterface coreUI = bootstrap.m_coreUIInterface!;
        coreUI.m_infoPopUp = Resources.Load<GameObject>(CoreUITemplates.INFO_POPUP_PATH);
        coreUI.m_forceConnectionPopUp = Resources.Load<GameObject>(CoreUITemplates.FORCE_CONNECTION_POPUP_PATH);
        CanvasScaler scaler = coreUI.m_canvas!.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        bootstrap.m_gameCoreInterface!.m_loadScreenPrefab = Resources.Load<GameObject>(CoreUITemplates.LOADING_SCREEN_PATH);
        m_configure?.Invoke(bootstrap);
        bootObject.SetActive(true);
        host.Step();
        return host;
    }
}
