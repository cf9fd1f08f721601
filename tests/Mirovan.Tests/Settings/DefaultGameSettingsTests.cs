/*
 * Checks the default settings document that ships with the game, from the resource file to the
 * running program. A GameHost over the shipped resource folder lets GameSettingsScriptable.Load
 * find the document, and most tests then read the GameSettings object it carries. One test walks
 * the raw JSON against the bound keys instead, and others follow the document through the settings
 * manager and a booted scene. The last tests feed in bad or missing documents and expect null with
 * a logged warning.
 */
using System.Collections;
using System.Reflection;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using Mirovan.Server;
using VLGameSettings.GameSettings;
using VLGameSettings.Interface;
using VLServer.Requests;

namespace Mirovan.Tests.Settings;

[Collection("GameHost")]
public sealed class DefaultGameSettingsTests : IDisposable
{
    /// <summary>
    /// The resources are read from beside the test binaries, so the build has to copy them there.
    /// </summary>
    private static readonly string SHIPPED_RESOURCES = Path.Combine(AppContext.BaseDirectory, "Resources");

    private readonly GameHost m_host = new(new GameHostOptions { ResourcesFolder = SHIPPED_RESOURCES });

    public void Dispose()
    {
        m_host.Dispose();
    }

    /// <summary>
    /// Loads through the same call the game uses and fails here, before any path is read, if the
    /// asset is missing or holds another type.
    /// </summary>
    private static GameSettings Shipped()
    {
        GameSettingsScriptable? asset = GameSettingsScriptable.Load();
        Assert.NotNull(asset);
        return Assert.IsType<GameSettings>(asset.gameSettings);
    }

    /// <summary>
    /// Paths use the C# field names, joined by dots. Each one runs as its own test case, so a
    /// missing section is reported by its path.
    /// </summary>
    public static TheoryData<string> SectionsTheGamePlaysOn =>
    [
        "upgrades.explosionSettings.cost",
        "upgrades.explosionSettings.value",
        "upgrades.offlineUpgradeSettings.cost",
        "upgrades.offlineUpgradeSettings.value",
        "upgrades.fuelSettings.cost",
        "upgrades.fuelSettings.value",
        "gameplaySettings.boostSettings",
        "gameplaySettings.drillSettings",
        "gameplaySettings.moneyEarnedSettings",
        "gameplaySettings.doubleCoinsSettings",
        "gameplaySettings.progressRewardSettings",
        "gameplaySettings.cosmeticSettings",
        "gameplaySettings.prizeBoxSettings",
        "minigameSettings",
        "offlineEarningsVideoRewardButton",
        "youEarnedVideoRewardButtons",
        "projectPushNotificationSettings.maxOfflineEarnings",
        "adPlacementProviderWaterfall",
        "adSettings.interstitialLocationSettings",
        "crossPromotionSettings",
        "loadGameSettings",
        "gdpr",
        "ratingsSettings",
    ];

    [Theory]
    [MemberData(nameof(SectionsTheGamePlaysOn))]
    public void The_shipped_document_carries_every_section_the_game_plays_on(string path)
    {
        Assert.NotNull(SettingsJson.Read(Shipped(), path));
    }

    [Fact]
    public void The_shipped_document_is_made_for_this_game_and_reads_through_the_binding()
    {
        GameSettings settings = Shipped();

        Assert.Equal("mirovan", settings.gameID);
        Assert.Equal(60000L, settings.upgrades!.offlineUpgradeSettings!.minTimeAway);
        Assert.Equal(7200000L, settings.upgrades.offlineUpgradeSettings.maxTimeAway);
        // This field is filled from the JSON key crossPromotionGlobalSettings, so the value also
        // shows that the renamed key is bound.
        Assert.Equal(5000L, settings.crossPromotionSettings!.ambientImageBackupDisplayTime);
        Assert.Equal(new[] { "Mopub" }, settings.adPlacementProviderWaterfall!.interstitial);
        Assert.Equal("game_over", settings.adSettings!.interstitialLocationSettings![0].location);
        Assert.Equal(29, settings.gdpr!.euCountries!.Length);
    }

    [Fact]
    public void Every_key_of_the_shipped_document_is_bound()
    {
        string text = Assert.IsType<TextAsset>(Resources.Load<TextAsset>(GameSettingsScriptable.DEFAULT_RESOURCE_PATH)).text;
        // Constructing the settings fills the key maps that AssertBound reads, for the nested
        // section classes as well.
        _ = new GameSettings();

        AssertBound(Assert.IsType<Hashtable>(JSON.JsonDecode(text)), typeof(GameSettings), "");
    }

    /// <summary>
    /// Walks the JSON and the classes side by side. Each key must be bound in the class at that
    /// level, and where its field holds a data object the walk goes down with the longer path. For
    /// example, under gdpr the keys are looked up in the GDPR class, and a failure names
    /// gdpr.enabled, not just enabled.
    /// </summary>
    private static void AssertBound(Hashtable table, Type type, string path)
    {
        IReadOnlyList<string> keys = ServerObjectMappings.GetKeys(type)!;
        foreach (DictionaryEntry entry in table)
        {
            string key = (string)entry.Key;
            Assert.True(keys.Contains(key), "The key " + path + key + " binds no field of " + type.Name);
            FieldInfo field = ServerObjectMappings.GetValue(type, key)!;
            // An array is judged by its element type, so a list of sections is walked like a
            // single one.
            Type fieldType = field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType;
            if (!typeof(ServerObjectBase).IsAssignableFrom(fieldType))
            {
                continue;
            }

            // A JSON array arrives as an IList and is walked item by item. A Hashtable is no
            // IList, so a single section is wrapped in a one-item array to use the same loop.
            IEnumerable nested = entry.Value as IList ?? new[] { entry.Value };
            foreach (object? item in nested)
            {
                AssertBound(Assert.IsType<Hashtable>(item), fieldType, path + key + ".");
            }
        }
    }

    [Fact]
    public void The_settings_interface_hands_the_shipped_document_to_the_manager()
    {
        // The supplier is a component, so it is made through a GameObject. Its asset is set by
        // hand before Initialise, which takes the settings from it.
        GameSettingsInterface supplier = new GameObject("GameSettingsInterface").AddComponent<GameSettingsInterface>();
        supplier.m_gameSettingsScriptable = GameSettingsScriptable.Load();
        var manager = new GameSettingsManager();

        manager.Initialise(supplier);

        // The manager hands out the very object of the asset, so a change made through either is
        // seen by both.
        Assert.Same(supplier.m_gameSettingsScriptable!.gameSettings, manager.GetGameSettings());
        Assert.NotNull(manager.GetGameSettings().upgrades);
    }

    [Fact]
    public void The_booted_program_reads_the_shipped_document()
    {
        // The scene must be registered before it can be loaded by name, and the host has to be
        // stepped by hand before the settings are there to read.
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        m_host.Step();
        m_host.Step();

        GameSettings? settings = Velmora.GetGameSettings();

        Assert.NotNull(settings);
        Assert.Equal("mirovan", settings.gameID);
        Assert.NotNull(settings.upgrades?.fuelSettings?.cost);
    }

    /// <summary>
    /// The rows are cut-off JSON, valid JSON that is an array, empty text and null. Each gives null
    /// and a warning that names the source passed in.
    /// </summary>
    [Theory]
    [InlineData("{\"gameID\": ")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    [InlineData(null)]
    public void A_default_document_that_is_not_a_json_object_gives_no_asset(string? text)
    {
        Assert.Null(GameSettingsScriptable.FromJson(text, "test document"));

        Assert.Contains(m_host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("test document", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_default_document_gives_no_asset()
    {
        Assert.Null(GameSettingsScriptable.Load("Settings/NoSuchDocument"));

        Assert.Contains(m_host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("Settings/NoSuchDocument", StringComparison.Ordinal));
    }
}
