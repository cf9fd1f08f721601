/*
 * Covers DevicePreferences, the static front to the preferences of DeviceServices.Current. Without
 * a current device its calls throw, and a new device must be made current before they work again.
 * Both devices use one folder, so the second shows what the first saved.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class DevicePreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheStaticFacadeWorksOnTheCurrentDeviceOnly()
    {
        // Relies on no other test leaving a current device behind, as Current is static and
        // shared.
        Assert.Throws<InvalidOperationException>(() => DevicePreferences.GetInt("permissions_asked"));

        using (var device = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path }))
        {
            DeviceServices.Current = device;
            DevicePreferences.SetInt("permissions_asked", 1);
            DevicePreferences.SetFloat("volume", 0.5f);
            DevicePreferences.SetString("authInstallId", "install");
            DevicePreferences.DeleteKey("volume");
            DevicePreferences.Save();
            Assert.True(DevicePreferences.HasKey("permissions_asked"));
            Assert.Equal(1, device.Preferences.GetInt("permissions_asked"));
        }

        // Disposing the current device clears Current, so no call can reach a closed store.
        Assert.Null(DeviceServices.Current);
        using var next = new DeviceServices(new DeviceOptions { RootFolder = _folder.Path });
        DeviceServices.Current = next;
        // The deleted volume answers the given default, -1, while the other two values come back
        // from disk.
        Assert.Equal((1, -1f, "install"), (DevicePreferences.GetInt("permissions_asked"), DevicePreferences.GetFloat("volume", -1f), DevicePreferences.GetString("authInstallId")));
        DevicePreferences.DeleteAll();
        Assert.False(DevicePreferences.HasKey("authInstallId"));
    }
}
