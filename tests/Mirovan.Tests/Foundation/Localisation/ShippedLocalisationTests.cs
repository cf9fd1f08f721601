/*
 * Compares the shipped language files with what the program asks of them. The used keys are
 * gathered from the key table by reflection and from the default settings by pattern, and the
 * files are flattened by a separate JSON reader so that the store's own parser is checked against
 * an independent result. Two further tests boot the game: one looks for missing texts on screen,
 * the other swaps in a device that reports a chosen language. The tests work on the real resources
 * folder, so editing a shipped text can make them fail.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Tests.Foundation.Boot;
using Mirovan.Tests.Game.Run;
using VLCore.Utils;
using VLGameplay;
using VLLocalisation.Localisation;

namespace Mirovan.Tests.Foundation.Localisation;

/// <summary>The language files shipped with the program answer every key the game and its settings use.</summary>
[Collection("GameHost")]
public sealed partial class ShippedLocalisationTests : IDisposable
{
    private static readonly string s_resources = ShippedLevels.ResourcesFolder;

    private readonly GameHost m_host = new(new GameHostOptions { ResourcesFolder = s_resources });

    public static TheoryData<string> ShippedLanguages => ["en", "de"];

    public void Dispose() => m_host.Dispose();

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void EveryKeyOfTheGameAndOfTheDefaultSettingsHasTheFilesText(string language)
    {
        var store = new LocalisationManager();
        store.SetLanguage(language);
        // Rules out a silent fallback: if German failed to load, English would answer the keys and
        // the check below would still pass.
        Assert.Equal(language, store.CurrentLanguage?.ID);

        // The missing keys are collected first, so a failure lists them together. GetString also
        // misses for lists, so a used key has to name a plain text.
        string[] missing = [.. UsedKeys().Where(key => store.GetString(key) == LocalisationManager.FALLBACK_TEXT)];

        Assert.Empty(missing);
        Assert.DoesNotContain(m_host.LogLines, line => line.Level >= LogLevel.Warning);
        foreach ((string key, string text) in Flatten(language))
        {
            // Lists are joined with line breaks in the same way as in Walk, so texts and lists can
            // be compared as single strings.
            Assert.Equal(text, store.GetArrayCount(key) > 0 ? string.Join("\n", store.GetArray(key)) : store.GetString(key));
        }
    }

    /// <summary>
    /// Placeholders are compared as sets of indexes, so a translation may reorder or repeat them
    /// but may not drop or add one.
    /// </summary>
    [Fact]
    public void EveryLanguageHasTheSameKeysWithTheSamePlaceholders()
    {
        Dictionary<string, string> english = Flatten("en");
        Dictionary<string, string> german = Flatten("de");

        Assert.Equal(english.Keys.Order(), german.Keys.Order());
        foreach ((string key, string text) in english)
        {
            Assert.True(Placeholders(text).SetEquals(Placeholders(german[key])), $"\"{key}\" has other placeholders in German");
        }
    }

    [Fact]
    public void TheBootedGameSpeaksTheDevicesBaseLanguageAndShowsNoMissingKey()
    {
        using var boot = new BootHarness(s_resources);
        boot.BootRealScene();
        // Three seconds carry the boot past its loading phase, so the texts searched below include
        // those set by the running game.
        boot.Host.RunFor(3f);

        Assert.Equal("Loading...", Corvane.Localisation!.GetLocalisedString(LocalisationKeys.LoadingScreen_Loading));
        Assert.Equal("Level 4", Velmora.GetLocalisedText(LocalisationKeys.Generic_LevelNumber, 4));
        Assert.Equal("en", Bootstrap.Instance!.m_textManager!.LocalisationManager!.CurrentLanguageID);
        UpgradeManager upgrades = UpgradeManager.Instance!;
        Assert.True(upgrades.Localised);
        Assert.Equal(("Explosion", "Fuel", "Offline earnings"),
            (upgrades.GetName(ProjectUpgradeManager.EXPLOSION), upgrades.GetName(ProjectUpgradeManager.FUEL), upgrades.GetName(ProjectUpgradeManager.OFFLINE_EARNINGS)));
        // Cost and value are joined into one string so that a fallback text in either of them
        // fails the check.
        Assert.DoesNotContain(LocalisationManager.FALLBACK_TEXT, upgrades.GetCostFormatted(ProjectUpgradeManager.FUEL) + upgrades.GetValueFormatted(ProjectUpgradeManager.EXPLOSION));
        // Searches the text components found in the scene, which also catches a key that is looked
        // up somewhere UsedKeys cannot see.
        Assert.DoesNotContain(EngineObject.FindObjectsOfType<Text>(), text => text.text.Contains(LocalisationManager.FALLBACK_TEXT, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("de_AT", "Wird geladen...")]
    [InlineData("de", "Wird geladen...")]
    [InlineData("fr_FR", "Loading...")]
    public void TheStartUpChoosesTheLanguageTheDeviceReports(string deviceLanguage, string loading)
    {
        using var boot = new BootHarness(s_resources);
        var bootObject = new GameObject("Bootstrap");
        // The object stays inactive until the language and the interface assets are set, because
        // the component starts on activation and would otherwise boot with the default "en".
        bootObject.SetActive(false);
        bootObject.AddComponent<SpeakingBootstrap>().m_language = deviceLanguage;
        InterfaceAssets.AddTo(bootObject.GetComponent<SpeakingBootstrap>()!);
        bootObject.SetActive(true);
        boot.Host.Step();

        Assert.Equal(loading, Velmora.GetLocalisedText(LocalisationKeys.LoadingScreen_Loading));
    }

    /// <summary>Every constant of the key table and every dotted text of the default settings document.</summary>
    private static IEnumerable<string> UsedKeys()
    {
        // Reads the public static fields of the key table and casts each to string, so a field of
        // another type there would throw.
        IEnumerable<string> constants = typeof(LocalisationKeys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(field => (string)field.GetValue(null)!);
        using JsonDocument settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(s_resources, "Settings", "DefaultGameSettings.json")));
        List<string> settingsKeys = [];
        CollectKeys(settings.RootElement, settingsKeys);
        // Guards the scan itself: if the pattern or the file's layout stopped matching, the list
        // would come back empty and the key test would pass without checking the settings.
        Assert.Contains("Upgrades.CostFormat", settingsKeys);
        // "Generic.MoneyFormat" is added by hand, and Distinct drops it if either source already
        // has it. The settings keys were copied into a list, so they outlast the disposed
        // document.
        return constants.Concat(settingsKeys).Append("Generic.MoneyFormat").Distinct();
    }

    /// <summary>
    /// Walks the document depth first and looks at values, not at property names. Strings that do
    /// not look like a key, and numbers, booleans and nulls, match no case and are passed over.
    /// </summary>
    private static void CollectKeys(JsonElement element, List<string> keys)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (JsonProperty property in element.EnumerateObject())
                {
                    CollectKeys(property.Value, keys);
                }

                break;
            case JsonValueKind.Array:
                foreach (JsonElement item in element.EnumerateArray())
                {
                    CollectKeys(item, keys);
                }

                break;
            case JsonValueKind.String when LocalisationKey().IsMatch(element.GetString()!):
                keys.Add(element.GetString()!);
                break;
        }
    }

    /// <summary>The file's texts and lists under their dotted keys, read with the platform's own JSON reader.</summary>
    private static Dictionary<string, string> Flatten(string language)
    {
        string path = Path.Combine(s_resources, "Configs", "Localisation", "Localisation_" + language + ".txt");
        using JsonDocument file = JsonDocument.Parse(File.ReadAllText(path));
        // The locale inside has to agree with the file name, because the store files a language
        // under its locale.
        Assert.Equal(language, file.RootElement.GetProperty("locale").GetString());
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        Walk(file.RootElement.GetProperty("text"), string.Empty, texts);
        return texts;
    }

    /// <summary>
    /// Extends the prefix by one name and a dot per level: {"A": {"B": "x"}} becomes "A.B" with the
    /// text "x". Tables get no entry of their own, so just texts and lists are compared.
    /// </summary>
    private static void Walk(JsonElement table, string prefix, Dictionary<string, string> texts)
    {
        foreach (JsonProperty entry in table.EnumerateObject())
        {
            string key = prefix + entry.Name;
            if (entry.Value.ValueKind == JsonValueKind.Object)
            {
                Walk(entry.Value, key + ".", texts);
            }
            else
            {
                texts[key] = entry.Value.ValueKind == JsonValueKind.Array
                    ? string.Join("\n", entry.Value.EnumerateArray().Select(item => item.GetString()))
                    : entry.Value.GetString()!;
            }
        }
    }

    /// <summary>
    /// Keeps the index alone: "{0:N2}" and "{0}" both give "0", so a language may use its own
    /// number format.
    /// </summary>
    private static HashSet<string> Placeholders(string text) => [.. Placeholder().Matches(text).Select(match => match.Groups[1].Value)];

    /// <summary>
    /// Exactly one dot, with a capital at the start of both parts: "Upgrades.CostFormat" matches,
    /// while "A.B.C" and "1.5" do not. A settings text with deeper nesting would go unchecked.
    /// </summary>
    [GeneratedRegex(@"^[A-Z][A-Za-z]*\.[A-Z][A-Za-z0-9]*$")]
    private static partial Regex LocalisationKey();

    [GeneratedRegex(@"\{(\d+)[^}]*\}")]
    private static partial Regex Placeholder();

    /// <summary>A start-up component on a device that reports the given language.</summary>
    private sealed class SpeakingBootstrap : Bootstrap
    {
        public string m_language = "en";

        /// <summary>
        /// Replaces the one service that reports the device language and leaves the others to the
        /// base class. The comparison is on the exact type, so a request for a subclass would also
        /// go to the base.
        /// </summary>
        protected override TService AddServiceComponent<TService>(GameObject host)
        {
            if (typeof(TService) != typeof(DeviceSettingsManager))
            {
                return base.AddServiceComponent<TService>(host);
            }

            SpeakingDevice device = host.AddComponent<SpeakingDevice>();
            // The language is set before the service is handed back, so the start-up finds it in
            // place when it chooses the texts.
            device.Speak(m_language);
            // The compiler cannot know that TService is the device manager here, so the cast goes
            // through "as"; the type check above guarantees that it succeeds.
            return (device as TService)!;
        }
    }

    private sealed class SpeakingDevice : DeviceSettingsManager
    {
        public void Speak(string language) => m_settings = new FixedLanguage(language);
    }

    private sealed class FixedLanguage(string language) : DeviceSettings
    {
        public override string GetLanguageCode() => language;
    }
}
