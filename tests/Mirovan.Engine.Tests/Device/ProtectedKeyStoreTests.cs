/*
 * Checks the device key store by opening whole DeviceServices instances one after another over the
 * same temporary folder, so a later instance knows only what an earlier one left on disk. Between
 * instances the tests damage, replace or loosen the store file, or make its opens or writes fail.
 * They then check the values read back, the Unix file modes, the files kept beside the store and
 * the log. A device is disposed before its files are examined or the next one opens, because
 * disposal can still write a pending change.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class ProtectedKeyStoreTests : IDisposable
{
    private const string Secret = "s3cr3t-signing-key-9f8e7d";

    private readonly TempFolder _folder = new();
    /// <summary>
    /// Collects the entries of every device a test opens, so they can still be checked after those
    /// devices are disposed.
    /// </summary>
    private readonly List<DeviceLogEntry> _sunk = [];

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Each call acts as a fresh launch on the same folder, with nothing carried over in memory.
    /// </summary>
    private DeviceServices NewDevice() => new(new DeviceOptions { RootFolder = _folder.Path, LogSink = _sunk.Add });

    private string StoreFile => _folder.File(ProtectedKeyStore.FileName);

    [Fact]
    public void SecretsPersistApartFromThePreferencesInAnOwnerOnlyFile()
    {
        using (DeviceServices device = NewDevice())
        {
            Assert.True(device.KeyStore.SetString("authCreationKey", Secret));
            device.Preferences.SetString("authPlayerId", "player-1");
            // The preferences file must exist on disk for the text search below, so it is saved
            // explicitly.
            device.Preferences.Save();
        }

        Assert.DoesNotContain(Secret, File.ReadAllText(_folder.File(FilePreferenceStore.FileName)), StringComparison.Ordinal);
        // Unix file modes are not supported on Windows, where GetUnixFileMode throws.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
        }

        using DeviceServices again = NewDevice();
        Assert.Equal(Secret, again.KeyStore.GetString("authCreationKey"));
        // The separation holds in the other direction too: a key of the key store is not visible
        // through the preferences.
        Assert.False(again.Preferences.HasKey("authCreationKey"));
        Assert.True(again.KeyStore.DeleteKey("authCreationKey"));
        Assert.False(again.KeyStore.HasKey("authCreationKey"));
        Assert.Equal("none", again.KeyStore.GetString("authCreationKey", "none"));
    }

    [Fact]
    public void AStoreFileOthersCouldReadIsMadeOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (DeviceServices device = NewDevice())
        {
            device.KeyStore.SetString("facebookAccessToken", Secret);
        }

        // Loosens the mode from 0600 to 0644. The next device has to tighten it merely by opening,
        // since the mode is checked before any value is asked for.
        File.SetUnixFileMode(StoreFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        using DeviceServices again = NewDevice();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
        Assert.Equal(Secret, again.KeyStore.GetString("facebookAccessToken"));
    }

    [Fact]
    public void ValuesNeverAppearInLogsOrText()
    {
        using (DeviceServices device = NewDevice())
        {
            device.KeyStore.SetString("authCreationKey", Secret);
            Assert.Contains("authCreationKey", device.KeyStore.ToString(), StringComparison.Ordinal);
            Assert.DoesNotContain(Secret, device.KeyStore.ToString(), StringComparison.Ordinal);

            // Forces the failure path, so that whatever gets logged about a failed write is among
            // the entries searched at the end.
            using (AtomicFile.FailWrites(StoreFile))
            {
                Assert.False(device.KeyStore.SetString("authCreationKey", Secret + "-new"));
            }

        }

        // The JSON breaks off after a comma and cannot be parsed. The value expected below is the
        // first one, without "-new": disposal wrote the pending "-new" value, which left the first
        // as the previous generation to fall back to.
        File.WriteAllText(StoreFile, "{\"format\":\"mirovan-protected-keys\",\"values\":{\"authCreationKey\":\"" + Secret + "\",");
        using (DeviceServices corrupt = NewDevice())
        {
            Assert.Equal(Secret, corrupt.KeyStore.GetString("authCreationKey"));
        }

        // Assert.All passes on an empty list, so this makes sure there are entries to search.
        Assert.NotEmpty(_sunk);
        // The value of the failed write starts with Secret, so this one search covers both values.
        Assert.All(_sunk, e => Assert.DoesNotContain(Secret, e.Message, StringComparison.Ordinal));
    }

    [Fact]
    public void AFailedWriteIsRetriedWithTheNextChange()
    {
        using (DeviceServices device = NewDevice())
        {
            device.KeyStore.SetString("a", "1");
            // No other change follows the failed one, so the retry has to come at the latest when
            // the device is disposed. The next device finds "2" only if that write went through.
            using (AtomicFile.FailWrites(StoreFile))
            {
                Assert.False(device.KeyStore.SetString("b", "2"));
            }

        }

        using DeviceServices again = NewDevice();
        Assert.Equal("2", again.KeyStore.GetString("b"));
    }

    /// <summary>
    /// The last case follows the JSON grammar, but its escape is half of a surrogate pair and
    /// stands for no character. It shows that a store can be refused for a value as well as for its
    /// syntax.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("")]
    [InlineData("{\"format\":\"mirovan-protected-keys\",\"values\":{\"k\":\"\\ud800\"}}")]
    public void ARefusedStoreIsKeptOwnerOnlyAndRewrittenOnce(string content)
    {
        // Written before any device has run, so there is no previous generation to fall back to
        // and the store must come up empty.
        File.WriteAllText(StoreFile, content);
        using (DeviceServices device = NewDevice())
        {
            Assert.Empty(device.KeyStore.Keys);
            Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("corrupt", StringComparison.Ordinal));
        }

        Assert.Equal(content, File.ReadAllText(StoreFile + ".corrupt"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile + ".corrupt"));
            // The mode can only be read if the file exists, so this also shows that a new store
            // has already replaced the refused one.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
        }

        using DeviceServices next = NewDevice();
        Assert.Empty(next.KeyStore.Keys);
        // A quiet second launch proves that the replacement reads cleanly and the corruption is
        // reported once. The comparison relies on the log levels being ordered by severity.
        Assert.DoesNotContain(next.Log.Entries, e => e.Level >= DeviceLogLevel.Warning);
    }

    [Fact]
    public void ARefusedStoreFallsBackToThePreviousGenerationAndADeletionForgetsIt()
    {
        using (DeviceServices device = NewDevice())
        {
            // Two saves make two generations: the previous file holds only a, the current one
            // holds a and b.
            device.KeyStore.SetString("a", "1");
            device.KeyStore.SetString("b", "2");
        }

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile + ".previous"));
        }

        byte[] current = File.ReadAllBytes(StoreFile);
        // Half of the JSON cannot be parsed, so b, which only the current file held, is lost,
        // while a comes back from the previous one.
        File.WriteAllBytes(StoreFile, current[..(current.Length / 2)]);
        using (DeviceServices damaged = NewDevice())
        {
            Assert.Equal("1", damaged.KeyStore.GetString("a"));
            Assert.False(damaged.KeyStore.HasKey("b"));
            Assert.Contains(damaged.Log.Entries, e => e.Message.Contains("previous generation", StringComparison.Ordinal));
            damaged.KeyStore.DeleteKey("a");
        }

        // If the older file outlived the deletion, a later fallback could bring the deleted value
        // back.
        Assert.False(File.Exists(StoreFile + ".previous"));
        using DeviceServices after = NewDevice();
        Assert.Empty(after.KeyStore.Keys);
    }

    [Fact]
    public void ALinkAtTheStoreIsMovedAsideAndItsTargetKeepsItsMode()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using (DeviceServices device = NewDevice())
        {
            device.KeyStore.SetString("a", "1");
            device.KeyStore.SetString("b", "2");
        }

        using var outside = new TempFolder();
        string target = outside.File("anyones.txt");
        // A well-formed store without values: had the link been followed, key "a" would be
        // missing. Reading "1" below therefore shows that the previous generation was used.
        File.WriteAllText(target, "{\"format\":\"mirovan-protected-keys\",\"values\":{}}");
        const UnixFileMode shared = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(target, shared);
        File.Delete(StoreFile);
        File.CreateSymbolicLink(StoreFile, target);

        using (DeviceServices device = NewDevice())
        {
            Assert.Equal("1", device.KeyStore.GetString("a"));
            Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("outside the folder", StringComparison.Ordinal));
        }

        // Setting a mode through a link changes its target, so the link has to be recognised
        // before the store is made owner-only.
        Assert.Equal(shared, File.GetUnixFileMode(target));
        // The link itself was renamed, not its target copied, so it still points outside.
        Assert.Equal(target, new FileInfo(StoreFile + StoredFiles.RefusedSuffix).LinkTarget);
        Assert.Null(new FileInfo(StoreFile).LinkTarget);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(StoreFile));
    }

    [Theory]
    [InlineData(13)]
    [InlineData(5)]
    public void AStoreThatCannotBeReadNowIsNeitherMovedNorRewrittenAndHaltsTheLaunch(int error)
    {
        using (DeviceServices device = NewDevice())
        {
            // Two saves, so that a previous generation exists and can be made unreadable as well.
            device.KeyStore.SetString("authCreationKey", Secret);
            device.KeyStore.SetString("facebookAccessToken", "token");
        }

        byte[] current = File.ReadAllBytes(StoreFile);
        byte[] previous = File.ReadAllBytes(StoreFile + ".previous");
        string[] files = Directory.GetFileSystemEntries(_folder.Path);

        // The device is disposed before the simulated failure ends, so anything it writes on
        // disposal falls within the checks below.
        using (DataFileReader.FailOpen(error, StoreFile, StoreFile + ".previous"))
        using (DeviceServices device = NewDevice())
        {
            Assert.Empty(device.KeyStore.Keys);
            Assert.Equal(StoreFile, device.StoredFiles.Halt?.Path);
            Assert.False(device.KeyStore.SetString("authCreationKey", "another"), "the store was written while the launch halts");
            // An unreadable store shows up as a halt and not as an error entry, unlike a corrupt
            // one.
            Assert.DoesNotContain(device.Log.Entries, e => e.Level == DeviceLogLevel.Error);
        }

        Assert.Equal(current, File.ReadAllBytes(StoreFile));
        Assert.Equal(previous, File.ReadAllBytes(StoreFile + ".previous"));
        // The listing comes in no guaranteed order, so both sides are sorted. Equal names mean
        // nothing was moved aside or created.
        Assert.Equal(files.Order(), Directory.GetFileSystemEntries(_folder.Path).Order());
        using DeviceServices next = NewDevice();
        Assert.Equal(Secret, next.KeyStore.GetString("authCreationKey"));
    }
}
