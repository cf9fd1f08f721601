namespace Mirovan.Engine.Device;

/// <summary>
/// Everything the device offers one host: preferences, data folders, shipped resources and the
/// clock. The host that creates it makes it <see cref="Current"/>.
/// </summary>
public sealed class DeviceServices : IDisposable
{
    public const string PersistentFolderName = "persistent";
    public const string CacheFolderName = "cache";

    private bool _disposed;

    public DeviceServices(DeviceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.RootFolder))
        {
            throw new ArgumentException("The device needs a root folder.", nameof(options));
        }

        RootFolder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.RootFolder));
        Log = new DeviceLog { Sink = options.LogSink };
        Clock = options.Clock ?? new DeviceClock();
        PersistentDataPath = Path.Combine(RootFolder, PersistentFolderName);
        TemporaryCachePath = Path.Combine(RootFolder, CacheFolderName);
        Directory.CreateDirectory(PersistentDataPath);
        Directory.CreateDirectory(TemporaryCachePath);
        Preferences = new Preferences(Path.Combine(RootFolder, Preferences.FileName), Log);
        ShippedResources = new ShippedResources(options.ResourcesFolder, Log);
    }

    /// <summary>The device of the running host; whoever creates one sets it.</summary>
    public static DeviceServices? Current { get; set; }

    public string RootFolder { get; }

    public DeviceLog Log { get; }

    public DeviceClock Clock { get; }

    /// <summary>The persistent data folder (no trailing separator: files are named by appending "/name").</summary>
    public string PersistentDataPath { get; }

    /// <summary>The temporary cache folder (no trailing separator).</summary>
    public string TemporaryCachePath { get; }

    public Preferences Preferences { get; }

    public ShippedResources ShippedResources { get; }

    /// <summary>Shuts the device down as the application quits: pending preference changes are written.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Preferences.Save();
        if (Current == this)
        {
            Current = null;
        }
    }
}
