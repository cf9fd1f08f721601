using Mirovan.Engine.Vendors;

namespace Mirovan.Engine.Device;

/// <summary>
/// Everything the device offers one host: preferences and the protected key store, the data
/// folders and shipped resources, the clock, connectivity, HTTP, locale and device facts,
/// permissions, the URL opener, the crash reporter and the native plugin bridges. The host that
/// creates it makes it <see cref="Current"/> and calls <see cref="DeliverCompletions"/> once a frame.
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
        StoredFiles = options.StoredFiles ?? new StoredFiles(Log);
        Preferences = new FilePreferenceStore(Path.Combine(RootFolder, FilePreferenceStore.FileName), Log, StoredFiles);
        KeyStore = new ProtectedKeyStore(Path.Combine(RootFolder, ProtectedKeyStore.FileName), Log, StoredFiles);
        ShippedResources = new ShippedResources(options.ResourcesFolder, Log);
        Http = new HttpService(Clock, Reachability, Log);
        Urls = new UrlOpener(Log);
        Plugins = new PluginMessageBridge(Log);
        AndroidPlugins = new AndroidPluginBridge(Log);
        MakerAndroidPlugins.Install(AndroidPlugins, Locale, Permissions);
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

    /// <summary>The policy every stored file of this device is read and written under, and the launch's halt on a file it cannot read now.</summary>
    public StoredFiles StoredFiles { get; }

    /// <summary>The device's preferences, kept in "preferences.json" in <see cref="RootFolder"/>.</summary>
    public FilePreferenceStore Preferences { get; }

    public ProtectedKeyStore KeyStore { get; }

    public ShippedResources ShippedResources { get; }

    public DeviceReachability Reachability { get; } = new();

    public HttpService Http { get; }

    public UrlOpener Urls { get; }

    public DevicePermissions Permissions { get; } = new();

    public DeviceLocale Locale { get; } = new();

    public DeviceInfo Info { get; } = new();

    public CrashReporter CrashReporter { get; } = new();

    public PluginMessageBridge Plugins { get; }

    public AndroidPluginBridge AndroidPlugins { get; }

    /// <summary>
    /// The frame's delivery on the main thread: finished HTTP requests, plugin messages, then the crash
    /// reporter's due dependency-check answers.
    /// </summary>
    public void DeliverCompletions()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Http.DeliverCompletions();
        Plugins.DeliverMessages();
        CrashReporter.DeliverDue();
    }

    /// <summary>
    /// Shuts the device down as the application quits: pending preference changes are written (unless the
    /// stored files' policy holds them) and HTTP transfers still in flight are abandoned.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Preferences.Save();
        KeyStore.Flush();
        Http.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }
}
