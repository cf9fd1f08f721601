namespace Mirovan.Engine.Device;

/// <summary>One line written by the device layer.</summary>
public readonly record struct DeviceLogEntry(DeviceLogLevel Level, string Message);
