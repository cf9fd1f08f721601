/*
 * Checks where VendorID.get() takes its id from: the stored value if there is one, otherwise the
 * device identifier, otherwise a newly made id. The tests vary the device identifier and the save
 * store, and relaunch the SDK to see that the first id lasts.
 */
using System.Text.RegularExpressions;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>The install's vendor id: derived once, kept in the device bucket and read back on later launches.</summary>
[Collection("GameHost")]
public sealed partial class VendorIDTests : IDisposable
{
    /// <summary>
    /// Stays null in the test that runs without a started SDK, so Dispose allows for that.
    /// </summary>
    private SdkHarness? m_sdk;

    public void Dispose() => m_sdk?.Dispose();

    [Theory]
    [InlineData("4f2a-device-77", "MD5")]
    [InlineData(DeviceInfo.NotAvailable, "made")]
    public void TheIdIsDerivedOnceAndStaysTheSameAcrossRestarts(string deviceId, string derivation)
    {
        // The device identifier is set while the harness is being configured, ahead of the first
        // get().
        m_sdk = new SdkHarness(configure: _ => DeviceServices.Current!.Info.DeviceUniqueIdentifier = deviceId);

        string id = VendorID.get();

        if (derivation == "MD5")
        {
            Assert.Equal(Encryption.CalculateMD5Hash(deviceId), id);
        }
        else
        {
            Assert.Matches(MadeId(), id);
        }

        Assert.Equal(id, Corvane.Core!.GetString(BucketDevice.VENDOR_ID, ""));
        m_sdk.Relaunch();
        // With the device identifier changed, a newly derived id would differ, so an equal one can
        // only come from the store.
        DeviceServices.Current!.Info.DeviceUniqueIdentifier = "another-device-now";
        Assert.Equal(id, VendorID.get());
    }

    [Fact]
    public void AStoredIdIsReturnedUnchanged()
    {
        m_sdk = new SdkHarness();
        Corvane.Core!.SetString(BucketDevice.VENDOR_ID, "kept-from-an-older-build");

        Assert.Equal("kept-from-an-older-build", VendorID.get());
    }

    [Fact]
    public void WithoutASaveStoreEachCallMakesAnIdAndKeepsNone()
    {
        // Sets up device services without starting the SDK, so there is nowhere to keep an id and
        // the two calls must differ.
        using var fixture = new DeviceFixture();

        string first = VendorID.get();
        string second = VendorID.get();

        Assert.Matches(MadeId(), first);
        Assert.Matches(MadeId(), second);
        Assert.NotEqual(first, second);
    }

    [GeneratedRegex("^com\\.tarnwell\\.mirovan:[0-9A-F]{32}$")]
    private static partial Regex MadeId();
}
