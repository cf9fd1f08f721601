/*
 * Checks that a DeviceServices creates its data folders and finds shipped resources, and that it
 * refuses paths leading out of the resources folder. Both folders lie inside one temporary folder.
 * The tests that read files write them first, then build the device with NewDevice and read back
 * through ShippedResources. The using declaration disposes the device when the test method ends,
 * before Dispose releases the folder.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class FoldersAndResourcesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private DeviceServices NewDevice() => new(new DeviceOptions
    {
        RootFolder = _folder.File("data"),
        ResourcesFolder = _folder.File("resources"),
    });

    [Fact]
    public void TheDataFoldersAreCreatedUnderTheRoot()
    {
        using DeviceServices device = NewDevice();
        Assert.Equal(_folder.File("data/persistent"), device.PersistentDataPath);
        Assert.Equal(_folder.File("data/cache"), device.TemporaryCachePath);
        Assert.True(Directory.Exists(device.PersistentDataPath));
        Assert.True(Directory.Exists(device.TemporaryCachePath));
    }

    [Fact]
    public void ResourcesAreFoundWithOrWithoutTheirExtension()
    {
        Directory.CreateDirectory(_folder.File("resources/Configs/Diffs"));
        // The text starts with a byte order mark that the expected strings lack, so ReadText has
        // to drop it.
        File.WriteAllText(_folder.File("resources/Configs/Diffs/DiffVersions.txt"), "\uFEFF1.1.5\n1.2.0");
        File.WriteAllBytes(_folder.File("resources/Configs/blob.bytes"), [1, 2, 3]);
        // A decoy: without its last extension it is DiffVersions.old, which must not answer a
        // request for DiffVersions.
        File.WriteAllText(_folder.File("resources/Configs/Diffs/DiffVersions.old.txt"), "not this");

        using DeviceServices device = NewDevice();
        ShippedResources resources = device.ShippedResources;
        Assert.Equal("1.1.5\n1.2.0", resources.ReadText("Configs/Diffs/DiffVersions"));
        Assert.Equal("1.1.5\n1.2.0", resources.ReadText("Configs/Diffs/DiffVersions.txt"));
        Assert.Equal([1, 2, 3], resources.ReadBytes("Configs/blob"));
        Assert.Null(resources.ReadText("Configs/Diffs/1.2.0"));
        Assert.False(resources.Exists("Configs/Nothing/Here"));
    }

    [Theory]
    [InlineData("../data/preferences.json")]
    [InlineData("Configs/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void APathThatLeavesTheResourcesFolderIsRefused(string path)
    {
        Directory.CreateDirectory(_folder.File("resources/Configs"));
        // These files really exist outside the resources folder, where Configs/../../secret would
        // lead, so a null result cannot come from a missing file.
        File.WriteAllText(_folder.File("secret.txt"), "outside");
        File.WriteAllText(_folder.File("secret"), "outside");

        using DeviceServices device = NewDevice();
        Assert.Null(device.ShippedResources.ReadText(path));
        Assert.Null(device.ShippedResources.ReadBytes(path));
        // Null is also the answer for a missing file; only the warning shows that the path was
        // refused.
        Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Warning && e.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAResourcesFolderNothingIsShipped()
    {
        using var device = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path });
        Assert.Null(device.ShippedResources.ReadText("Configs/pellix_cache"));
    }
}
