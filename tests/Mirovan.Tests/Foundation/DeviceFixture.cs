using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>A game host and a current device over a fresh temporary folder that survives restarts.</summary>
internal sealed class DeviceFixture : TestHost
{
    private readonly DeviceClock? m_clock;

    public DeviceFixture(DeviceClock? clock = null)
        : base("mirovan-device")
    {
        m_clock = clock;
        Start();
        Device = StartDevice();
    }

    public DeviceServices Device { get; private set; }

    public FilePreferenceStore Preferences => Device.Preferences;

    /// <summary>Quits (the device writes its preferences) and launches again on the same folder.</summary>
    public void Restart()
    {
        Device.Dispose();
        Device = StartDevice();
    }

    public static SaveDataManager NewManager(SaveDataManager.IDelegate? del = null)
    {
        var manager = new SaveDataManager();
        manager.Initialise(del);
        return manager;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Device.Dispose();
        }

        base.Dispose(disposing);
        DeviceServices.Current = null;
    }

    /// <summary>The host keeps its own data folder; the device under test works over <see cref="TestHost.Folder"/>.</summary>
    protected override GameHost Launch() => new(new GameHostOptions());

    private DeviceServices StartDevice()
    {
        var device = new DeviceServices(new DeviceOptions { RootFolder = Folder, Clock = m_clock });
        DeviceServices.Current = device;
        return device;
    }
}
