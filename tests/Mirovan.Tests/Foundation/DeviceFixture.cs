using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation;

/// <summary>A game host and a current device over a fresh temporary folder that survives restarts.</summary>
internal sealed class DeviceFixture : IDisposable
{
    private readonly string m_root = Directory.CreateTempSubdirectory("mirovan-device").FullName;
    private readonly DeviceClock? m_clock;

    public DeviceFixture(DeviceClock? clock = null)
    {
        m_clock = clock;
        Host = new GameHost(new GameHostOptions());
        Device = Start();
    }

    public GameHost Host { get; }

    public DeviceServices Device { get; private set; }

    public Preferences Preferences => Device.Preferences;

    /// <summary>Quits (the device writes its preferences) and launches again on the same folder.</summary>
    public void Restart()
    {
        Device.Dispose();
        Device = Start();
    }

    public static SaveDataManager NewManager(SaveDataManager.IDelegate? del = null)
    {
        var manager = new SaveDataManager();
        manager.Initialise(del);
        return manager;
    }

    public bool Logged(string text) =>
        Host.LogLines.Any(line => line.Level == LogLevel.Warning && line.Message.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        Device.Dispose();
        Host.Dispose();
        DeviceServices.Current = null;
        if (Directory.Exists(m_root))
        {
            Directory.Delete(m_root, recursive: true);
        }
    }

    private DeviceServices Start()
    {
        var device = new DeviceServices(new DeviceOptions { RootFolder = m_root, Clock = m_clock });
        DeviceServices.Current = device;
        return device;
    }
}
