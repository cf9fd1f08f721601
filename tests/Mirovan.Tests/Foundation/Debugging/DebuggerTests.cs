/*
 * Pins the exact output of the debug helpers: the text dump of server tables, the colour and tab
 * texts, the settings asset and its numbering, and what Init and the log calls leave behind. Most
 * tests call one static method and compare whole strings, so a changed tab or space fails them.
 * The last test also needs the host, since it registers a settings asset in Resources and reads
 * the log. A host is created before each test and disposed after it.
 */
using System.Collections;
using Mirovan.Engine.Core;
using VLCore.Debugging;

namespace Mirovan.Tests.Foundation.Debugging;

[Collection("GameHost")]
public sealed class DebuggerTests : IDisposable
{
    private readonly GameHost m_host = new(new GameHostOptions());

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void AnEmptyTableIsABracePairOnTwoLines()
    {
        // The leading line break belongs to the result; it is what puts a nested table on the line
        // below its key.
        Assert.Equal("\n{\n}", Debugger.ServerObjectAsString(new Hashtable()));
    }

    [Fact]
    public void OneTextEntryOneLevelDownIsIndentedByItsLevel()
    {
        // Level 1 gives the braces one tab and the entries two.
        Assert.Equal("\n\t{\n\t\t\"a\" : \"b\"\n\t}", Debugger.ServerObjectAsString(new Hashtable { ["a"] = "b" }, 1));
    }

    [Fact]
    public void NestedTablesListsAndArraysPrintInTheirOwnForms()
    {
        var inner = new Hashtable { ["id"] = "x1" };
        var element = new Hashtable { ["n"] = 2 };

        // A nested table is printed one level deeper, after the key, colon and space.
        Assert.Equal(
            "\n{\n\t\"inner\" : \n\t{\n\t\t\"id\" : \"x1\"\n\t}\n}",
            Debugger.ServerObjectAsString(new Hashtable { ["inner"] = inner }));
        // A list's key has no space before its colon, and tables inside the list have their braces
        // at the depth of the brackets, not one deeper.
        Assert.Equal(
            "\n{\n\t\"hits\": [\n\t{\n\t\t\"n\" : 2\n\t},\n\t{\n\t\t\"id\" : \"x1\"\n\t}\n\t]\n}",
            Debugger.ServerObjectAsString(new Hashtable { ["hits"] = new[] { element, inner } }));
        Assert.Equal(
            "\n{\n\t\"ids\": [\n\t\t\"a\",\n\t\t\"b\"\n\t]\n}",
            Debugger.ServerObjectAsString(new Hashtable { ["ids"] = new[] { "a", "b" } }));
        // In a mixed list a null gets an extra space before it, and a number stands bare at the
        // depth of the elements.
        Assert.Equal(
            "\n{\n\t\"mixed\": [\n\t{\n\t\t\"n\" : 2\n\t},\n\t\t null,\n\t\t1.5\n\t]\n}",
            Debugger.ServerObjectAsString(new Hashtable { ["mixed"] = new ArrayList { element, null, 1.5 } }));
        Assert.Equal(
            "\n{\n\t\"gone\" : null\n}",
            Debugger.ServerObjectAsString(new Hashtable { ["gone"] = null }));
        // A generic dictionary prints just as a Hashtable does, and a bool takes .NET's
        // capitalised form.
        Assert.Equal(
            "\n{\n\t\"doc\" : \n\t{\n\t\t\"on\" : True\n\t}\n}",
            Debugger.ServerObjectAsString(new Hashtable { ["doc"] = new Dictionary<string, object?> { ["on"] = true } }));
    }

    [Fact]
    public void EntriesAreSeparatedByCommasButTheLastOne()
    {
        string text = Debugger.ServerObjectAsString(new Hashtable { ["a"] = 1, ["b"] = 2 });

        // Hashtable promises no order, so both orders are accepted; in each, only the first entry
        // is followed by a comma.
        Assert.Contains(text, new[] { "\n{\n\t\"a\" : 1,\n\t\"b\" : 2\n}", "\n{\n\t\"b\" : 2,\n\t\"a\" : 1\n}" });
    }

    [Fact]
    public void ALevelTwoTableInsideALevelOneTableNestsItsListsToo()
    {
        // Text in a List<object> prints without quotes, unlike text in a string array. At level 2
        // the braces have two tabs, the key three and the element four.
        var table = new Hashtable { ["list"] = new List<object> { "x" } };

        Assert.Equal(
            "\n\t\t{\n\t\t\t\"list\": [\n\t\t\t\tx\n\t\t\t]\n\t\t}",
            Debugger.ServerObjectAsString(table, 2));
    }

    /// <summary>
    /// Numbers outside the enum, here 9 and -1, get the same text as WHITE instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(Debugger.Colour.WHITE, "C0C0C0FF")]
    [InlineData(Debugger.Colour.RED, "FF0000FF")]
    [InlineData(Debugger.Colour.BLUE, "00FFFFFF")]
    [InlineData(Debugger.Colour.GREEN, "00FF00FF")]
    [InlineData(Debugger.Colour.YELLOW, "FFFF00FF")]
    [InlineData(Debugger.Colour.BLACK, "000000FF")]
    [InlineData((Debugger.Colour)9, "C0C0C0FF")]
    [InlineData((Debugger.Colour)(-1), "C0C0C0FF")]
    public void EachColourHasItsText(Debugger.Colour colour, string expected)
    {
        Assert.Equal(expected, Debugger.GetColour(colour));
    }

    /// <summary>
    /// Zero and negative levels give empty text instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(-2, "")]
    [InlineData(0, "")]
    [InlineData(1, "\t")]
    [InlineData(3, "\t\t\t")]
    public void TabsAreOnePerLevel(int level, string expected)
    {
        Assert.Equal(expected, Debugger.GetTabs(level));
    }

    [Fact]
    public void ANewSettingsAssetHasEverySystemSwitchedOffInNameOrder()
    {
        var asset = new DebuggerSettingsScriptable();

        // The order is ordinal by name, not by number: ADS comes before SERVER although SERVER is
        // 0. MAX_SYSTEMS is an enum member too, so it has an entry as well.
        Assert.Equal(
            Enum.GetValues<SharedSystems.Systems>().Select(s => s.ToString()).Order(StringComparer.Ordinal),
            asset.DebuggerSettings.Select(s => s.SystemName));
        Assert.All(asset.DebuggerSettings, s => Assert.False(s.IsEnabled));

        asset.SetAllEnabled(true);
        Assert.All(asset.DebuggerSettings, s => Assert.True(s.IsEnabled));
    }

    /// <summary>
    /// Inserting or reordering members so that one of these numbers moves fails here, before stored
    /// values change their meaning.
    /// </summary>
    [Fact]
    public void SystemIdsKeepTheirStoredNumbers()
    {
        Assert.Equal(0, (int)SharedSystems.Systems.SERVER);
        Assert.Equal(28, (int)SharedSystems.Systems.GAMEPLAY_RECORDER);
        Assert.Equal(41, (int)SharedSystems.Systems.CLIENT_AB);
        Assert.Equal(49, (int)SharedSystems.Systems.LOADING);
        Assert.Equal(50, (int)SharedSystems.Systems.MAX_SYSTEMS);
    }

    [Fact]
    public void ASettingCopyIsIndependent()
    {
        var setting = new DebuggerSetting(SharedSystems.Systems.ADS, true);

        DebuggerSetting copy = setting.Clone();
        // Changing the copy and then reading the source shows that the two share no state.
        copy.IsEnabled = false;

        Assert.Equal(SharedSystems.Systems.ADS, copy.DebugSystem);
        Assert.True(setting.IsEnabled);
    }

    [Fact]
    public void InitKeepsTheShippedSwitchesAndLogsNothing()
    {
        // With no asset registered under the settings path, Init leaves the list of systems empty.
        Debugger.Init(typeof(SharedSystems.Systems));
        Assert.Empty(Debugger.Systems);

        Resources.Register(Debugger.DEBUGGER_SETTINGS_RESOURCES_PATH, new DebuggerSettingsScriptable(
            [new DebuggerSetting(SharedSystems.Systems.SERVER, true), new DebuggerSetting(SharedSystems.Systems.ADS, false)]));
        // Drops earlier lines, so the empty log below speaks only for Init and the three calls
        // after it.
        m_host.ClearLog();
        Debugger.Init(typeof(SharedSystems.Systems));
        Debugger.Log("hello", Debugger.Severity.ERROR, 0);
        Debugger.Error("bad");
        Debugger.Assert(false, "never shown");

        // The second Init takes the asset's entries in their given order, without sorting by name.
        // Although SERVER is on, nothing reaches the log, and the failed Assert does not throw.
        Assert.Equal([("SERVER", true), ("ADS", false)], Debugger.Systems.Select(s => (s.name, s.enableLogging)));
        Assert.Empty(m_host.LogLines);
        Assert.False(Debugger.HasOutputs);
    }
}
