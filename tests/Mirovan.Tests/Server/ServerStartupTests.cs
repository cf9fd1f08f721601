/*
 * Starts server clients on a test host and checks what start, pause and logout do to the stored
 * preferences, the key store and the cache snapshot file. SnapshotLaunch holds the host and its
 * folders, and each Launch makes a new client over the same stored data, as a restart of the game
 * would. Values that a start should find must therefore be stored before Launch is called. Passing
 * null for storedVersion stops Launch from writing an identity of its own.
 */
using Mirovan.Engine.Device;
using Mirovan.Server;
using VLCore.Utils;

namespace Mirovan.Tests.Server;

/// <summary>The server client's start: identity, environment and the three kinds of start.</summary>
[Collection("GameHost")]
public sealed class ServerStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own host.
    /// </summary>
    private readonly SnapshotLaunch _launch = new();

    public void Dispose() => _launch.Dispose();

    [Fact]
    public void First_start_makes_the_identity_and_the_same_version_again_changes_nothing()
    {
        VLServer.Server.Server first = _launch.Launch(storedVersion: null);
        string installId = first.AuthDetails.authInstallId;
        byte[] snapshot = File.ReadAllBytes(_launch.FilePath("pellix_cache.dat.gz1"));

        // 32 bytes take 44 characters in Base64: ten groups of 3 bytes give 40, and the last 2
        // bytes give 4 with padding.
        Assert.Equal(44, installId.Length);
        Assert.Equal(32, Convert.FromBase64String(installId).Length);
        Assert.Equal(installId, DevicePreferences.GetString("authInstallId", ""));
        Assert.Equal("android", DevicePreferences.GetString("authGameEditionId", ""));
        Assert.Equal(3, DevicePreferences.GetInt("currentServerEnviroment", 0));
        Assert.Equal(Application.GetApplicationVersion(), DevicePreferences.GetString("installed_on_version_key", ""));
        Assert.True(first.IsNewVersion);

        VLServer.Server.Server again = _launch.Launch(storedVersion: null);

        Assert.False(again.IsNewVersion);
        Assert.Equal(installId, again.AuthDetails.authInstallId);
        // Equal bytes and no gz2 file show that the second start left the snapshot as it was.
        Assert.Equal(snapshot, File.ReadAllBytes(_launch.FilePath("pellix_cache.dat.gz1")));
        Assert.False(File.Exists(_launch.FilePath("pellix_cache.dat.gz2")));
    }

    [Fact]
    public void Going_to_the_background_writes_the_snapshot_and_resuming_or_quitting_does_not()
    {
        VLServer.Server.Server server = _launch.Launch();
        // Marked for disk before the resume and the quit, so the missing file after them cannot be
        // put down to a cache with nothing to write.
        _launch.Cache.SetObject("l1", SnapshotLaunch.NewLevel("l1", "kept")).objectData.SetWriteToDisk();

        server.DoOnApplicationPause(false);
        server.DoOnApplicationQuit();
        Assert.False(File.Exists(_launch.FilePath("pellix_cache.dat.gz1")));

        server.DoOnApplicationPause(true);
        Assert.Equal(["l1"], _launch.ReadFile("pellix_cache.dat.gz1").cacheObjects.Keys);
    }

    [Fact]
    public void Stored_test_environment_points_the_client_at_the_test_base_url()
    {
        DevicePreferences.SetInt("currentServerEnviroment", 2);

        VLServer.Server.Server server = _launch.Launch();

        Assert.Equal(ServerEnvironmentSettings.TestBaseURL, server.BaseURI);
        Assert.False(server.IsCurrentEnvironmentLive());
    }

    [Fact]
    public void Signing_key_left_in_a_plain_preference_moves_to_the_key_store()
    {
        DevicePreferences.SetString("authCreationKey", "old-key");
        DevicePreferences.SetString("authPlayerId", "p7");

        VLServer.Server.Server server = _launch.Launch();

        Assert.Equal("old-key", server.AuthDetails.authCreationKey);
        Assert.False(DevicePreferences.HasKey("authCreationKey"));
        Assert.Equal("old-key", _launch.Host.Device.KeyStore.GetString("authCreationKey"));
        FilePreferenceStore preferences = _launch.Host.Device.Preferences;
        // The removal must already be on disk, as a key dropped only in memory would still stand
        // in the file. The previous copy of the file is searched too when there is one.
        Assert.False(preferences.IsDirty);
        Assert.DoesNotContain("old-key", File.ReadAllText(preferences.FilePath), StringComparison.Ordinal);
        Assert.False(File.Exists(preferences.PreviousFilePath) && File.ReadAllText(preferences.PreviousFilePath).Contains("old-key", StringComparison.Ordinal));
    }

    [Fact]
    public void Logout_deletes_the_preferences_and_the_stored_secrets()
    {
        VLServer.Server.Server server = _launch.Launch();
        server.AuthDetails.authCreationKey = "key";
        server.AuthDetails.facebookAccessToken = "token";
        server.AuthDetails.SaveToPlayerPreferences();

        server.AuthDetails.Logout();

        Assert.False(DevicePreferences.HasKey("authInstallId"));
        Assert.False(_launch.Host.Device.KeyStore.HasKey("authCreationKey"));
        Assert.False(_launch.Host.Device.KeyStore.HasKey("facebookAccessToken"));
        // Logout removed the stored id and null keeps Launch from writing one, so this start has
        // to make a new id.
        Assert.NotEqual(server.AuthDetails.authInstallId, _launch.Launch(storedVersion: null).AuthDetails.authInstallId);
    }
}
