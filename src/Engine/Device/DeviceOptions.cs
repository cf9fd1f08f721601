namespace Mirovan.Engine.Device;

/// <summary>What a host gives its <see cref="DeviceServices"/>.</summary>
public sealed class DeviceOptions
{
    /// <summary>The host's data folder: preferences, the protected key store and the persistent and cache folders live here.</summary>
    public string RootFolder { get; set; } = "";

    /// <summary>The read-only resources shipped with the application; null when there are none.</summary>
    public string? ResourcesFolder { get; set; }

    /// <summary>The device clock; a new real-time clock when null.</summary>
    public DeviceClock? Clock { get; set; }

    /// <summary>The stored files' policy the device reads and writes under (the one a launch already read its clock's note under); a new one when null.</summary>
    public StoredFiles? StoredFiles { get; set; }

    /// <summary>Receives every device log line (the engine's log); null keeps them in <see cref="DeviceServices.Log"/> only.</summary>
    public Action<DeviceLogEntry>? LogSink { get; set; }
}
