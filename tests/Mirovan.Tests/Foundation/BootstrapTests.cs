/*
 * Checks the start-up component from outside: the order in which services are created, the order
 * in which they hear a pause, a resume and the quit, and the point at which the save is written.
 * Most tests boot a ProbeBootstrap through the harness, clear the journal to drop the creation
 * lines, drive the host and compare the remaining entries. A " saved" suffix on an entry means the
 * buckets were already flushed when that service was told. Two tests boot the real scene instead
 * and look at the objects and plug-ins it leaves behind. Access objects, core events and
 * preferences are static, so the harness is disposed after each test.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters because these tests
/// share the static facade, events and preferences.
/// </summary>
[Collection("GameHost")]
public sealed class BootstrapTests : IDisposable
{
    /// <summary>
    /// The names must stand in the order in which Registered.Now adds them, since the tests compare
    /// the whole string.
    /// </summary>
    private const string ALL = "Core GameCore Server Localisation GameSettings Analytics GDPR Ads CrossPromotion Market Rating Audio Haptics";

    /// <summary>
    /// xUnit builds a new instance of the class per test, so a harness is not carried from one test
    /// to the next.
    /// </summary>
    private readonly BootHarness m_harness = new();

    public void Dispose() => m_harness.Dispose();

    [Fact]
    public void Services_are_created_in_start_up_order_and_each_access_object_is_registered_as_its_service_stands()
    {
        m_harness.BootProbe();

        // Brackets hold what was registered just before the service was created. Server and
        // PlayerHandler both show [Core GameCore] and AttributionManager is the first to show
        // Server, so the Server access object appears only after both of them stand.
        string[] expected =
        [
            "create SaveDataManager []",
            "create UseStatsManager []",
            "create AppDelegateLoudspeaker []",
            "create DeviceSettingsManager []",
            "create CoreUI []",
            "create VLInputController []",
            "create NetworkSettingsManager []",
            "create VLIDFAManager []",
            "create WebResourcesManager []",
            "create LocalPushNotification []",
            "create VLLoadManager [Core]",
            "create ClientABTestSystem [Core GameCore]",
            "create Server [Core GameCore]",
            "create PlayerHandler [Core GameCore]",
            "create AttributionManager [Core GameCore Server]",
            "create TextManager [Core GameCore Server]",
            "create GameSettingsManager [Core GameCore Server Localisation]",
            "create AnalyticsHandler [Core GameCore Server Localisation GameSettings]",
            "create AnalyticsManager [Core GameCore Server Localisation GameSettings]",
            "create GDPRManager [Core GameCore Server Localisation GameSettings Analytics]",
            "create AdsManager [Core GameCore Server Localisation GameSettings Analytics GDPR]",
            "create CrossPromotionManager [Core GameCore Server Localisation GameSettings Analytics GDPR Ads]",
            "create CrossPromotionDisplay [Core GameCore Server Localisation GameSettings Analytics GDPR Ads]",
            "create MarketManager [Core GameCore Server Localisation GameSettings Analytics GDPR Ads CrossPromotion]",
            "initialise MarketManager [Core GameCore Server Localisation GameSettings Analytics GDPR Ads CrossPromotion Market]",
            "create RatingsManager [Core GameCore Server Localisation GameSettings Analytics GDPR Ads CrossPromotion Market]",
            "create AudioManager [Core GameCore Server Localisation GameSettings Analytics GDPR Ads CrossPromotion Market Rating]",
            "create HapticsManager [Core GameCore Server Localisation GameSettings Analytics GDPR Ads CrossPromotion Market Rating Audio]",
        ];
        // The whole list is compared, so an added, missing or moved service fails the test. A new
        // start-up service needs its line here in the right place.
        Assert.Equal(expected, m_harness.Journal.Entries);
        // Haptics is registered after the last creation line, so only this check covers it.
        Assert.Equal(ALL, Registered.Now());
    }

    [Fact]
    public void Game_objects_are_switched_on_in_list_order_after_every_access_object_is_registered()
    {
        var first = new GameObject("FirstManager");
        var second = new GameObject("SecondManager");
        foreach (GameObject manager in new[] { first, second })
        {
            // Switched off before the probe is added, so the awake entry can come only when
            // start-up switches the object on.
            manager.SetActive(false);
            manager.AddComponent<AccessProbe>().Journal = m_harness.Journal;
        }

        // The list runs against the order of creation and has a gap, which shows that the list
        // decides the order and that a null entry is passed over.
        m_harness.BootProbe(b => b.m_sceneExecutionOrder = [second, null, first]);

        string[] awakened = m_harness.Journal.Entries.Where(e => e.StartsWith("awake", StringComparison.Ordinal)).ToArray();
        // Both entries carry the full set of access objects, so a manager may use any of them as
        // it awakes.
        Assert.Equal([$"awake SecondManager [{ALL}]", $"awake FirstManager [{ALL}]"], awakened);
        Assert.True(first.activeSelf && second.activeSelf);
    }

    [Fact]
    public void Without_an_input_asset_there_is_no_input_controller_and_the_input_queries_answer_false()
    {
        // A null asset means the controller is never requested from the factory, which is why even
        // its "create" line is absent, and Core must then answer without it.
        m_harness.BootProbe(b => b.m_inputInterface = null);

        Assert.DoesNotContain(m_harness.Journal.Entries, e => e.Contains("VLInputController", StringComparison.Ordinal));
        Assert.Null(GameObject.Find("VLInputController"));
        Assert.False(Corvane.Core!.GetMouseButton(0));
    }

    [Fact]
    public void A_pause_writes_the_buckets_before_ads_consent_server_and_notifications_hear_of_it()
    {
        m_harness.BootProbe();
        // Subscribed after the boot and before the journal is cleared, so the comparison below
        // starts with the pause itself.
        RecordCoreEvents();
        m_harness.Journal.Clear();

        m_harness.Host.Pause(true);

        // The suffix first appears at "ads pause True", so the save falls between the analytics
        // manager and the ads. Whatever must reach the stored buckets has to be set by a listener
        // or service above that point.
        string[] expected =
        [
            "analytics manager suspend True",
            "high pause True",
            "attribution pause True",
            "use stats pause True",
            "analytics handler pause True",
            "analytics manager pause True",
            "ads pause True saved",
            "consent pause True saved",
            "server pause True saved",
            "notifications pause True saved",
            "low pause True saved",
        ];
        Assert.Equal(expected, m_harness.Journal.Entries);
    }

    [Fact]
    public void A_listener_that_throws_during_a_pause_skips_neither_the_save_nor_the_services_after_it()
    {
        m_harness.BootProbe();
        // The high-priority event comes second in the pause order, ahead of the save. The
        // notifications line with its suffix therefore proves that both the save and a late
        // service survived the exception, which is logged rather than rethrown.
        CoreEvents.highPriorityOnApplicationPause += _ => throw new InvalidOperationException("listener failed");
        m_harness.Journal.Clear();

        m_harness.Host.Pause(true);

        Assert.Contains("notifications pause True saved", m_harness.Journal.Entries);
        Assert.True(m_harness.Logged(LogLevel.Exception, "a service failed while handling the application's state: InvalidOperationException: listener failed"));
    }

    [Fact]
    public void A_resume_passes_through_the_same_order_and_writes_nothing()
    {
        m_harness.BootProbe();
        m_harness.Host.Pause(true);
        // Taken after the pause has stored the bucket. The value 41 is then set in memory only, so
        // a resume that saved would change the stored text, and one that reloaded would lose the
        // 41.
        string storedBefore = DevicePreferences.GetString("BUCKET_USE_STATS");
        Velmora.SetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, 41);
        RecordCoreEvents();
        m_harness.Journal.Clear();

        m_harness.Host.Pause(false);

        string[] expected =
        [
            "analytics manager suspend False",
            "high pause False",
            "attribution pause False",
            "use stats pause False",
            "analytics handler pause False",
            "analytics manager pause False",
            "ads pause False",
            "consent pause False",
            "server pause False",
            "notifications pause False",
            "low pause False",
        ];
        // The suffix is stripped because the earlier pause already stored the bucket, so marks may
        // carry it on a resume. This line checks the order only; the absence of a write is checked
        // by the stored text below.
        Assert.Equal(expected, m_harness.Journal.Entries.Select(e => e.Replace(" saved", string.Empty, StringComparison.Ordinal)));
        Assert.Equal(storedBefore, DevicePreferences.GetString("BUCKET_USE_STATS"));
        Assert.Equal(41, Velmora.GetInt(UseStatsManager.TOTAL_NUMBER_OF_PLAYS, 0));
    }

    [Fact]
    public void Quit_suspends_analytics_then_saves_before_the_services_quit()
    {
        m_harness.BootProbe();
        // These handlers add their entries through the harness when they fire, so the list shows
        // where the two events fall among the services.
        CoreEvents.highPriorityOnApplicationQuit += () => m_harness.Journal.Add(Registered.Mark("high quit"));
        CoreEvents.lowPriorityOnApplicationQuit += () => m_harness.Journal.Add(Registered.Mark("low quit"));
        m_harness.Journal.Clear();

        m_harness.Host.Quit();

        // The save comes right after "use stats quit", earlier than in a pause, where the
        // analytics handler and manager are told before it. Values those two set while quitting
        // come after this save.
        string[] expected =
        [
            "analytics manager suspend True",
            "high quit",
            "use stats quit",
            "analytics handler quit saved",
            "analytics manager quit saved",
            "server quit saved",
            "low quit saved",
        ];
        Assert.Equal(expected, m_harness.Journal.Entries);
    }

    [Fact]
    public void A_second_start_up_object_destroys_itself_and_changes_nothing()
    {
        ProbeBootstrap first = m_harness.BootProbe();
        Corvane.AdsAccess? ads = Corvane.Ads;
        Corvane.CoreAccess? core = Corvane.Core;
        int pauses = 0;
        // If the second object also passed the pause on, the event would be raised twice and the
        // count would be 2.
        CoreEvents.highPriorityOnApplicationPause += _ => pauses++;
        m_harness.Journal.Clear();

        ProbeBootstrap second = m_harness.BuildProbe();
        // Gives the second object a frame to go through its start-up and be destroyed before the
        // pause is sent.
        m_harness.Host.Step();
        m_harness.Host.Pause(true);

        Assert.False(second.gameObject.IsAlive);
        Assert.Same(first, Bootstrap.Instance);
        Assert.Same(ads, Corvane.Ads);
        Assert.Same(core, Corvane.Core);
        Assert.DoesNotContain(m_harness.Journal.Entries, e => e.StartsWith("create", StringComparison.Ordinal));
        Assert.Single(EngineObject.FindObjectsOfType<VLAds.Ads.AdsManager>());
        Assert.Equal(1, pauses);
    }

    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 1, 1)]
    public void The_storage_permission_is_asked_at_most_once_per_install_and_never_when_granted(
        bool grantedBefore, int requests, int storedFlag)
    {
        // The grant must be in place before the boot, since start-up is where the permission is
        // checked.
        GrantIf(grantedBefore);
        m_harness.BootProbe();
        Assert.Equal(requests, m_harness.Device.Permissions.Requests.Count);
        Assert.Equal(storedFlag, DevicePreferences.GetInt(Bootstrap.PERMISSIONS_ASKED_KEY, 0));
        // With the permission already granted the key is not even written, which a stored 0 could
        // not be told apart from by GetInt alone.
        Assert.Equal(!grantedBefore, DevicePreferences.HasKey(Bootstrap.PERMISSIONS_ASKED_KEY));

        // The request list starts empty again after a relaunch while the stored flag remains. In
        // the second row it is that flag, not a grant, that keeps the question from being asked
        // again.
        m_harness.Relaunch();
        GrantIf(grantedBefore);
        m_harness.BootProbe();
        Assert.Empty(m_harness.Device.Permissions.Requests);
    }

    [Fact]
    public void One_memory_warning_releases_unused_resources_once()
    {
        AppLoudspeakerPlugin relay = AppLoudspeakerPlugin.Install(m_harness.Device);
        m_harness.BootProbe();
        // The counter is static and may already have moved during the boot, so only the difference
        // counts.
        int before = Resources.unloadUnusedAssetsCount;

        Assert.True(relay.Raise(AppLoudspeakerPlugin.ReceivedMemoryWarning));
        // Several frames are run so that a release repeated on later frames would show up as more
        // than one.
        m_harness.Host.StepFrames(3);

        Assert.Equal(before + 1, Resources.unloadUnusedAssetsCount);
    }

    [Fact]
    public void Start_up_cancels_pending_notifications_and_a_resume_cancels_the_game_s_reminders()
    {
        m_harness.BootRealScene();
        LocalNotifications plugIn = VendorServices.current.localNotifications;
        Assert.Equal(1, plugIn.cancelAllCount);

        Corvane.Core!.CreateLocalPushNotification(0, "title", "body", "none");
        Corvane.Core.CreateLocalPushNotification(1999, "title", "body", "reminder");
        // Of the two requests only the second is pending: a delay of 0 schedules nothing, and 1999
        // becomes 1, so milliseconds are cut down to whole seconds and not rounded.
        Assert.Equal([1L], plugIn.pending.Select(n => n.delaySeconds));

        // The reminder is pending when the pause begins; the full pause and resume must leave
        // nothing behind.
        m_harness.Host.Pause(true);
        m_harness.Host.Pause(false);

        Assert.Empty(plugIn.pending);
    }

    [Fact]
    public void The_program_boot_scene_starts_every_service_and_keeps_its_objects_across_loads()
    {
        m_harness.BootRealScene();

        Assert.Equal(ALL, Registered.Now());
        Assert.NotNull(Bootstrap.Instance);
        foreach (string name in new[] { "Bootstrap", "AppDelegateLoudspeaker", "DeviceSettingsManager", "VLInputController", "AdsManager", "Haptics" })
        {
            GameObject? found = GameObject.Find(name);
            Assert.NotNull(found);
            // Objects in the persistent scene survive a scene load, so this stands in for actually
            // loading another scene.
            Assert.Equal(SceneManager.GetPersistentScene(), found.scene);
        }
    }

    private void GrantIf(bool granted)
    {
        if (granted)
        {
            m_harness.Device.Permissions.Grant(DevicePermissions.WriteExternalStorage);
        }
    }

    /// <summary>
    /// Each handler looks up the harness's journal when it fires. Calling this twice in one test
    /// would double the "high" and "low" lines.
    /// </summary>
    private void RecordCoreEvents()
    {
        CoreEvents.highPriorityOnApplicationPause += p => m_harness.Journal.Add(Registered.Mark($"high pause {p}"));
        CoreEvents.lowPriorityOnApplicationPause += p => m_harness.Journal.Add(Registered.Mark($"low pause {p}"));
    }
}
