/*
 * Exercises install attribution at two levels. Two tests boot the whole game in a GameHost and act
 * on the live Bootstrap, while the others drive an AttributionManager or an
 * AttributionConversionValue directly inside an AnalyticsHarness. Results are read from the
 * AttributionSdk in VendorServices.current, which keeps lists of its instance requests, connects
 * and conversion values, or from the recording subclasses nested at the end. The booted tests each
 * use their own temporary data folder, which is deleted only after the host declared inside the
 * try block has been disposed.
 */
using Mirovan.Analytics;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using VLGameSettings.GameSettings;

namespace Mirovan.Tests.Analytics;

/// <summary>Install attribution: the one connect at start-up, the pauses passed on, and the conversion value.</summary>
[Collection("GameHost")]
public sealed class AttributionTests
{
    [Fact]
    public void TheBootedGameConnectsTheAttributionSdkOnceWithTheApplicationsKeyAndPassesItThePauses()
    {
        string folder = Directory.CreateTempSubdirectory("mirovan-attribution").FullName;
        try
        {
            using var host = new GameHost(new GameHostOptions { DataFolder = folder, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
            BootScene.Register();
            SceneManager.LoadScene(BootScene.NAME);
            host.StepFrames(3);
            AttributionSdk sdk = VendorServices.current.attribution;
            Assert.Equal([AnalyticsBuildSettings.DEFAULT_ATTRIBUTION_API_KEY], sdk.connects);
            var recording = new RecordingAttributionManager();
            // Swapped in only after the boot has made its connect, so the pauses that follow land
            // in the recorder while the SDK's connect list stays open to a second, unwanted entry.
            Mirovan.Foundation.Bootstrap.Instance!.m_attributionManager = recording;

            host.Pause(true);
            host.StepFrames(2);
            host.Pause(false);
            host.StepFrames(2);

            Assert.Equal([true, false], recording.Pauses);
            Assert.Single(sdk.connects);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheTrackerReportsTheImpressionCountsValueToTheSdkAndAsASchemaInsideTheWindowOnly()
    {
        string folder = Directory.CreateTempSubdirectory("mirovan-attribution").FullName;
        try
        {
            var clock = new Mirovan.Engine.Device.DeviceClock();
            using var host = new GameHost(new GameHostOptions { DataFolder = folder, Clock = clock, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
            BootScene.Register();
            SceneManager.LoadScene(BootScene.NAME);
            host.StepFrames(3);
            var schemas = new SchemaProbe();
            Mirovan.Foundation.Bootstrap.Instance!.m_analyticsManager!.RegisterProvider(schemas);
            // The list index is the conversion value, so with this table one impression gives 1
            // and two give 2. The window of 60_000 is shorter than the two minutes the clock is
            // advanced below.
            var section = new GameSettings.TenjinAttributionSettings { attributionWindow = 60_000, conversionMethod = "impression", conversionTable = [0f, 1f, 2f] };
            Mirovan.Foundation.Corvane.GameSettings!.GetGameSettings()!.tenjinAttributionSettings = section;
            var tracker = new GameObject("Attribution").AddComponent<AttributionConversionValue>();
            tracker.Initialise();
            tracker.AddImpression();

            tracker.GameSettingsUpdatedEvent();
            tracker.EarlyImpressionEvent(0.25);
            // Moves the device clock past the window without any real waiting. The impression
            // added afterwards must leave both the SDK's list and the schemas at the two values
            // reported before.
            clock.Advance(TimeSpan.FromMinutes(2));
            tracker.AddImpression();

            string key = AnalyticsBuildSettings.AttributionApiKey;
            Assert.Equal([(key, 1), (key, 2)], VendorServices.current.attribution.conversionValues);
            Assert.Equal([1, 2], schemas.Named("tenjin_conversion").Select(t => t["app_attribution_value"]));
            Assert.All(schemas.Named("tenjin_conversion"), t => Assert.Equal("IMPRESSION", t["app_attribution_context"]));
            Assert.Equal(0.25f, Mirovan.Engine.Device.DevicePreferences.GetFloat(AttributionConversionValue.TOTAL_REVENUE_PREF));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void TheManagerPassesPausesToItsProviderAndNothingBeforeItHasOne()
    {
        using var harness = new AnalyticsHarness();
        var manager = new RecordingProviderManager();
        // The recorder object already exists here but is not yet the manager's provider, so this
        // pause must be dropped without an exception. Had it been kept or forwarded, the final
        // list would start with an extra true.
        manager.DoOnApplicationPause(true);

        manager.Initialise();
        manager.DoOnApplicationPause(true);
        manager.DoOnApplicationPause(false);

        Assert.Equal([true, false], manager.Recorder.Pauses);
    }

    [Fact]
    public void TheKeyIsASettingAndAnSdkThatGivesNoInstanceIsLoggedAndNotConnected()
    {
        using var harness = new AnalyticsHarness();
        AttributionSdk sdk = VendorServices.current.attribution;
        // Has to be set before the provider is created, because the key is passed along with the
        // instance request and the connect.
        AnalyticsBuildSettings.AttributionApiKey = "K2";
        new AttributionManager().CreateAttributionProvider();
        // From here the SDK still records that it was asked but hands out nothing. That is why two
        // requests for K2 are expected below against a single connect.
        sdk.available = false;

        new AttributionManager().CreateAttributionProvider();

        Assert.Equal(["K2", "K2"], sdk.instanceRequests);
        Assert.Equal(["K2"], sdk.connects);
        Assert.True(harness.Logged(LogLevel.Warning, "gave no instance"));
    }

    /// <summary>
    /// The result is the index of the last threshold that is less than or equal to the metric. With
    /// 0.5, 1.0 and 2.0, a metric of 1.5 passes the first two and gives 1, and exactly 2 already
    /// gives 2. A metric of 0.2 is below the whole table and still gives 0, the same value as 0.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1)]
    [InlineData(0.2f, 0)]
    [InlineData(5f, 2)]
    [InlineData(0.5f, 0)]
    [InlineData(2f, 2)]
    public void TheConversionValueIsTheHighestThresholdTheMetricReaches(float metric, int value)
    {
        using var harness = new AnalyticsHarness();
        harness.Document.tenjinAttributionSettings = new GameSettings.TenjinAttributionSettings { conversionTable = [0.5f, 1.0f, 2.0f] };
        var tracker = new GameObject("Attribution").AddComponent<AttributionConversionValue>();

        Assert.Equal(value, tracker.CalculateConversionValue(metric));
    }

    /// <summary>
    /// Names are matched by exact case: "Revenue" is not recognised, so the tracker stays on
    /// IMPRESSION instead of switching to REVENUE.
    /// </summary>
    [Theory]
    [InlineData("revenue", ConversionMethod.REVENUE)]
    [InlineData("session", ConversionMethod.SESSION)]
    [InlineData("impression", ConversionMethod.IMPRESSION)]
    [InlineData("Revenue", ConversionMethod.IMPRESSION)]
    public void TheSettingsChooseTheConversionMethodAndAnUnknownNameKeepsIt(string method, ConversionMethod expected)
    {
        using var harness = new AnalyticsHarness();
        harness.Document.tenjinAttributionSettings = new GameSettings.TenjinAttributionSettings { conversionMethod = method };
        var tracker = new GameObject("Attribution").AddComponent<AttributionConversionValue>();

        tracker.SetConversionMethod();

        Assert.Equal(expected, tracker.Method);
    }

    private sealed class RecordingAttributionManager : AttributionManager
    {
        public List<bool> Pauses { get; } = [];

        /// <summary>
        /// Does not call the base method, so no pause goes on to a real provider.
        /// </summary>
        public override void DoOnApplicationPause(bool pause) => Pauses.Add(pause);
    }

    private sealed class RecordingProviderManager : AttributionManager
    {
        public PauseRecorder Recorder { get; } = new();

        /// <summary>
        /// Puts the recorder where the manager looks for its provider, in place of one that would
        /// ask the SDK for an instance. The test relies on Initialise reaching this override.
        /// </summary>
        public override void CreateAttributionProvider()
        {
            m_providerBase = Recorder;
            m_providerBase.Initialise();
        }
    }

    private sealed class PauseRecorder : ProviderBase
    {
        public List<bool> Pauses { get; } = [];

        public override void Initialise()
        {
        }

        public override void DoOnApplicationPause(bool pause) => Pauses.Add(pause);
    }
}
