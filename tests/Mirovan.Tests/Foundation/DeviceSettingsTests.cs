/*
 * Checks how device settings turn plugin answers into language codes, keyboards, a region and
 * country events. DeviceFixture starts a host and makes a device current; tests then place answers
 * on that device's AndroidPlugins, and AndroidDeviceSettings reads them back. Plain DeviceSettings
 * is used for the built-in defaults. Country codes arrive through the static event
 * RecievedCountryCode, which tests collect into a list.
 */
using Mirovan.Engine.Core;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

/// <summary>The device's facts as the maker's Android plugin reports them, and the answers without a plugin.</summary>
[Collection("GameHost")]
public sealed class DeviceSettingsTests : IDisposable
{
    /// <summary>
    /// Answers are looked up by class and method name, so they must be registered under the class
    /// that AndroidDeviceSettings itself asks.
    /// </summary>
    private const string PLUGIN = AndroidDeviceSettings.DEVICE_LOCATION_CLASS;

    private readonly DeviceFixture m_fixture = new();

    public void Dispose() => m_fixture.Dispose();

    /// <summary>
    /// Chinese tags end up as a script code, Hant when the tag says so and Hans in the other cases
    /// here. Other tags keep at most two parts joined by an underscore, so sr-Latn-RS becomes
    /// sr_Latn.
    /// </summary>
    [Theory]
    [InlineData("zh-Hant-TW", "zh_Hant")]
    [InlineData("zh-Hant", "zh_Hant")]
    [InlineData("zh-CN", "zh_Hans")]
    [InlineData("zh-Hans-SG", "zh_Hans")]
    [InlineData("zh", "zh_Hans")]
    [InlineData("en", "en")]
    [InlineData("pt-BR", "pt_BR")]
    [InlineData("sr-Latn-RS", "sr_Latn")]
    [InlineData("en_GB", "en_GB")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void ThePluginsLanguageTagIsNormalisedToTheLocalisationsCode(string? tag, string expected)
    {
        // Null stands for a plugin that gives no answer, which must read the same as an empty tag.
        if (tag is null)
        {
            m_fixture.Device.AndroidPlugins.RemoveAnswers(PLUGIN, "GetLanguageCode");
        }
        else
        {
            m_fixture.Device.AndroidPlugins.SetStaticAnswer(PLUGIN, "GetLanguageCode", tag);
        }

        Assert.Equal(expected, new AndroidDeviceSettings().GetLanguageCode());
    }

    [Fact]
    public void KeyboardsAreRebuiltFromThePluginSkippingEntriesTheCultureDatabaseCannotName()
    {
        string[] tags = ["pt_BR", "", "qq_Nowhere", "fr"];
        m_fixture.Device.AndroidPlugins.SetStaticAnswer(PLUGIN, "GetNumKeyboards", tags.Length);
        // The plugin is asked for one keyboard at a time, with the index as its first argument.
        m_fixture.Device.AndroidPlugins.SetStaticAnswer(PLUGIN, "GetKeyboardLanguage", args => tags[(int)args[0]!]);
        var settings = new AndroidDeviceSettings();

        List<DeviceSettings.InstalledKeyboard> keyboards = settings.GetKeyboards();

        // Index 1 is empty and index 2 names no known culture, so only 0 and 3 remain, with the
        // underscore turned into a hyphen and names in their own language.
        Assert.Equal([("pt-BR", "português"), ("fr", "français")], keyboards.Select(k => (k.languageID, k.languageDisplayName)));
        Assert.True(m_fixture.Logged(LogLevel.Warning, "Keyboard 2 is skipped"));

        // The same settings object is asked again; a count of 1 now leaves one keyboard, so the
        // earlier list was not kept.
        m_fixture.Device.AndroidPlugins.SetStaticAnswer(PLUGIN, "GetNumKeyboards", 1);
        Assert.Equal(["pt-BR"], settings.GetKeyboards().Select(k => k.languageID));
    }

    [Fact]
    public void WithoutAPluginTheDeviceReportsOneEnglishKeyboardAndBritishDefaults()
    {
        var settings = new DeviceSettings();
        var countries = new List<string>();
        DeviceSettings.RecievedCountryCode += countries.Add;

        settings.RequestProductLocale("coins_100");

        // Here, unlike with the plugin, repeated calls return the same list instance.
        Assert.Same(settings.GetKeyboards(), settings.GetKeyboards());
        Assert.Equal(("en_GB", "English"), (settings.GetKeyboards().Single().languageID, settings.GetKeyboards()[0].languageDisplayName));
        Assert.Equal(("en_GB", "", false), (settings.GetLanguageCode(), settings.GetRegion(), settings.HasStoragePermission()));
        Assert.Equal(["GB"], countries);
    }

    [Fact]
    public void TheProductLocaleComesFromThePluginsCountryAndItsMessage()
    {
        m_fixture.Device.AndroidPlugins.SetStaticAnswer(PLUGIN, "GetCountry", "SI");
        var countries = new List<string>();
        DeviceSettings.RecievedCountryCode += countries.Add;
        // The object's name is the address that SendMessage uses below, so the two must match.
        var manager = new GameObject("DeviceSettingsManager").AddComponent<DeviceSettingsManager>();
        // The device under test is not the host's own, so it borrows the host's delivery to reach
        // game objects.
        m_fixture.Device.Plugins.Delivery = m_fixture.Host.Device.Plugins.Delivery;

        manager.Settings.RequestProductLocale("coins_100");
        m_fixture.Device.Plugins.SendMessage("DeviceSettingsManager", "_OnProductLocaleFetched", "HR");
        m_fixture.Device.Plugins.DeliverMessages();

        // SI comes from the request, through GetCountry, and HR from the message. The message does
        // not change the region, which is still the plugin's country.
        Assert.Equal(["SI", "HR"], countries);
        Assert.Equal("SI", manager.Settings.GetRegion());
    }

    /// <summary>
    /// Chinese without a script, a language without texts and null all fall back to en_GB.
    /// </summary>
    [Theory]
    [InlineData("French", "fr")]
    [InlineData("Portuguese", "pt_BR")]
    [InlineData("ChineseSimplified", "zh_Hans")]
    [InlineData("ChineseTraditional", "zh_Hant")]
    [InlineData("Chinese", "en_GB")]
    [InlineData("English", "en_GB")]
    [InlineData("Hungarian", "en_GB")]
    [InlineData(null, "en_GB")]
    public void SystemLanguagesMapToTheCodesThatHaveTexts(string? language, string expected) =>
        Assert.Equal(expected, DeviceSettings.LanguageCodeOfSystemLanguage(language));
}
