namespace Mirovan.Engine.Device;

/// <summary>Facts about the device hardware and system, set by tests.</summary>
public sealed class DeviceInfo
{
    /// <summary>The value of <see cref="DeviceUniqueIdentifier"/> when the device offers none.</summary>
    public const string NotAvailable = "n/a";

    /// <summary>The device's unique identifier, or "n/a".</summary>
    public string DeviceUniqueIdentifier { get; set; } = NotAvailable;

    public string DeviceModel { get; set; } = "Mirovan Headless Device";

    public string OperatingSystem { get; set; } = "Android OS 14 / API-34";

    public string ProcessorType { get; set; } = "ARM64 FP ASIMD AES";

    /// <summary>Total system memory in MB.</summary>
    public int SystemMemorySize { get; set; } = 4096;
}
