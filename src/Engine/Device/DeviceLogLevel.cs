namespace Mirovan.Engine.Device;

/// <summary>How serious a device-layer log line is.</summary>
public enum DeviceLogLevel
{
    Info,
    Warning,
    Error,
}
