using Mirovan.Engine.Device;

namespace Mirovan.Engine.Core;

/// <summary>
/// Hands the device's queued work to the main thread: HTTP completions and plugin messages
/// arrive at the start of each frame, in the order they completed.
/// </summary>
internal sealed class DeviceSystem : IHostSystem
{
    private readonly DeviceServices m_device;

    public DeviceSystem(DeviceServices device)
    {
        m_device = device;
    }

    public void BeginFrame() => m_device.DeliverCompletions();

    /// <summary>Device log lines join the engine's log.</summary>
    public static void ForwardLog(DeviceLogEntry entry)
    {
        switch (entry.Level)
        {
            case DeviceLogLevel.Error:
                Log.Error(entry.Message);
                break;
            case DeviceLogLevel.Warning:
                Log.Warning(entry.Message);
                break;
            default:
                Log.Info(entry.Message);
                break;
        }
    }
}
