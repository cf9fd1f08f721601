/*
 * Checks that the static Prefs calls act on DeviceServices.Current, throw when there is none, and
 * keep their saved values for a second device on the same root folder.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class PrefsFacadeTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheStaticFacadeWorksOnTheCurrentDeviceOnly()
    {
        Assert.Throws<InvalidOperationException>(() => Prefs.GetInt("permissions_asked"));

        using (var device = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path }))
        {
            DeviceServices.Current = device;
            Prefs.SetInt("permissions_asked", 1);
            Prefs.SetFloat("volume", 0.5f);
            Prefs.SetString("authInstallId", "install");
            Prefs.DeleteKey("volume");
            Prefs.Save();
            Assert.True(Prefs.HasKey("permissions_asked"));
            // Reading through the device itself shows that the static call wrote to that device's
            // preferences.
            Assert.Equal(1, device.Preferences.GetInt("permissions_asked"));
        }

        // Leaving the using block disposed the device, which also cleared Current.
        Assert.Null(DeviceServices.Current);
        using var next = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path });
        DeviceServices.Current = next;
        // The default of -1 comes back for volume, so its deletion was saved too.
        Assert.Equal((1, -1f, "install"), (Prefs.GetInt("permissions_asked"), Prefs.GetFloat("volume", -1f), Prefs.GetString("authInstallId")));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("authInstallId"));
    }
}
