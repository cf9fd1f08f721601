/*
 * Checks the localisation store from reading a language file to answering a key. Tests register
 * JSON text under the resource name the store looks for, choose a language, which loads it, and
 * then ask for texts or lists. A lookup that finds nothing returns the fallback text instead of
 * throwing, so most failure cases compare with MISS. Later tests go through the text manager and
 * the static facade, which add placeholder filling on top of the store. The host has to exist for
 * the resources and for the log lines that several tests read.
 */
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLLocalisation.Localisation;

namespace Mirovan.Tests.Foundation.Localisation;

/// <summary>Language files registered as text resources, read, chosen and looked up by the localisation store.</summary>
[Collection("GameHost")]
public sealed class LocalisationManagerTests : IDisposable
{
    private const string MISS = LocalisationManager.FALLBACK_TEXT;

    /// <summary>
    /// The table "A" has a text on both sides of its nested table, and "B" has one after its list,
    /// so a reader that lost its place on leaving a nested level would file "Y" or "D" under the
    /// wrong key.
    /// </summary>
    private const string NESTED = """
        {"version": 3, "locale": "en", "text": {
            "Top": "top text",
            "Gameplay": {"Level": "Level {0}", "Praise": ["Good", "Great", "Amazing"]},
            "A": {"Z": "after", "B": {"C": ["one", "two"], "D": "deep"}, "Y": "before"},
            "Coins": "{0} of {1} coins"
        }}
        """;

    private readonly GameHost m_host = new(new GameHostOptions());
    private readonly LocalisationManager m_store = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The base is the part before the first underscore: "zh_Hant_TW" goes straight to "zh". "_de"
    /// has nothing before its underscore, so "de" is not tried although it is shipped.
    /// </summary>
    [Theory]
    [InlineData("pt_BR", "pt_BR pt en", "pt_BR")]
    [InlineData("pt_BR", "pt en", "pt")]
    [InlineData("pt_BR", "en", "en")]
    [InlineData("zh_Hant_TW", "zh en", "zh")]
    [InlineData("de", "en", "en")]
    [InlineData("_de", "de en", "en")]
    [InlineData("", "en", "en")]
    public void ALanguageFallsToItsBaseThenToEnglish(string device, string shipped, string chosen)
    {
        foreach (string id in shipped.Split(' '))
        {
            Ship(id, $$$"""{"version": 1, "locale": "{{{id}}}", "text": {"Who": "{{{id}}}"}}""");
        }

        m_store.SetLanguage(device);

        Assert.Equal(chosen, m_store.CurrentLanguageID);
        Assert.Equal(chosen, m_store.GetString("Who"));
    }

    /// <summary>
    /// French is shipped but is neither the requested language nor English, so it is not picked as
    /// a last resort.
    /// </summary>
    [Fact]
    public void WithoutEnglishNoLanguageAnswersAndEveryKeyMisses()
    {
        Ship("fr", """{"version": 1, "locale": "fr", "text": {"Who": "fr"}}""");

        m_store.SetLanguage("de_DE");

        Assert.Null(m_store.CurrentLanguage);
        Assert.Equal(MISS, m_store.GetString("Who"));
        Assert.Equal(MISS, m_store.GetArrayRandomEntry("Who"));
    }

    /// <summary>
    /// The ID moves on to "en", the last language tried, while the texts stay French because
    /// nothing new was loaded. The ID alone therefore does not tell which language is answering.
    /// </summary>
    [Fact]
    public void ChoosingALanguageThatCannotLoadKeepsTheOneThatAnswered()
    {
        Ship("fr", """{"version": 1, "locale": "fr", "text": {"Who": "fr"}}""");
        m_store.SetLanguage("fr");

        m_store.SetLanguage("de_DE");

        Assert.Equal("en", m_store.CurrentLanguageID);
        Assert.Equal("fr", m_store.GetString("Who"));
    }

    /// <summary>
    /// A key must end on a text: stopping at a table or a list misses, and so does going on past a
    /// text, as "Gameplay.Level.More" does. The trailing dot in "Gameplay." asks for an empty name
    /// and misses too.
    /// </summary>
    [Theory]
    [InlineData("Top", "top text")]
    [InlineData("Gameplay.Level", "Level {0}")]
    [InlineData("A.B.D", "deep")]
    [InlineData("A.Z", "after")]
    [InlineData("Gameplay", MISS)]
    [InlineData("Gameplay.Level.More", MISS)]
    [InlineData("Gameplay.Praise", MISS)]
    [InlineData("Gameplay.Missing", MISS)]
    [InlineData("Missing", MISS)]
    [InlineData("", MISS)]
    [InlineData("Gameplay.", MISS)]
    public void DottedKeysWalkTheNestedTables(string key, string expected)
    {
        LoadNested();

        Assert.Equal(expected, m_store.GetString(key));
    }

    [Fact]
    public void ListsAreKeptUnderTheirFullDottedKey()
    {
        LoadNested();

        Assert.Equal(["one", "two"], m_store.GetArray("A.B.C"));
        Assert.Equal(2, m_store.GetArrayCount("A.B.C"));
        Assert.Equal(3, m_store.GetArrayCount("Gameplay.Praise"));
        Assert.Equal("Great", m_store.GetArrayEntry("Gameplay.Praise", 1));
        // The last part of the key alone finds nothing, so lists of the same name in different
        // tables stay apart.
        Assert.Equal(0, m_store.GetArrayCount("C"));
        Assert.Empty(m_store.GetArray("Top"));

        // Clearing the returned list must not empty the store, so callers have to be given a copy.
        m_store.GetArray("A.B.C").Clear();
        Assert.Equal(2, m_store.GetArrayCount("A.B.C"));
    }

    [Theory]
    [InlineData("Gameplay.Praise", -1)]
    [InlineData("Gameplay.Praise", 3)]
    [InlineData("Top", 0)]
    [InlineData("Missing.List", 0)]
    public void AListEntryOutsideAListMisses(string key, int index)
    {
        LoadNested();

        Assert.Equal(MISS, m_store.GetArrayEntry(key, index));
    }

    [Fact]
    public void ARandomEntryComesFromTheListAndAKeyWithoutAListMisses()
    {
        LoadNested();

        // With three entries drawn evenly, the chance that sixty draws leave one out is below one
        // in a billion, so the test can expect to see all three.
        HashSet<string> drawn = [.. Enumerable.Range(0, 60).Select(_ => m_store.GetArrayRandomEntry("Gameplay.Praise"))];

        Assert.Equal(["Amazing", "Good", "Great"], drawn.Order());
        Assert.Equal(MISS, m_store.GetArrayRandomEntry("Top"));
        Assert.Equal(MISS, m_store.GetArrayRandomEntry("Gameplay"));
    }

    /// <summary>
    /// Both files carry the locale "en" under different file names, so they compete by locale. An
    /// equal version does not replace: 2 against 2 returns false and the first text stays.
    /// </summary>
    [Theory]
    [InlineData(1, false, "version 2")]
    [InlineData(2, false, "version 2")]
    [InlineData(3, true, "version 3")]
    public void ALanguageIsReplacedOnlyByAHigherVersion(int secondVersion, bool replaced, string answer)
    {
        Ship("en", """{"version": 2, "locale": "en", "text": {"Which": "version 2"}}""");
        Ship("en_second", $$$"""{"version": {{{secondVersion}}}, "locale": "en", "text": {"Which": "version {{{secondVersion}}}"}}""");
        m_store.SetLanguage("en");

        Assert.Equal(replaced, m_store.ReadLanguageFile("en_second"));
        // The language is chosen again so that the lookup goes to whatever the store now holds for
        // "en".
        m_store.SetLanguage("en");

        Assert.Equal(answer, m_store.GetString("Which"));
        Assert.Equal(replaced ? secondVersion : 2, m_store.GetCurrentVersion());
    }

    /// <summary>
    /// The readable versions are 9, well above the loaded 1, so a rejection cannot come from the
    /// version rule. The last two rows place a good "Who" before the bad value: the file has to be
    /// refused as a whole, with none of its texts taken over.
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("""["a list", "not an object"]""")]
    [InlineData("""{"version": "9", "locale": "en", "text": {"Who": "bad"}}""")]
    [InlineData("""{"version": 9.5, "locale": "en", "text": {"Who": "bad"}}""")]
    [InlineData("""{"version": 123456789012, "locale": "en", "text": {"Who": "bad"}}""")]
    [InlineData("""{"version": 9, "text": {"Who": "bad"}}""")]
    [InlineData("""{"version": 9, "locale": "", "text": {"Who": "bad"}}""")]
    [InlineData("""{"version": 9, "locale": "en", "text": ["Who"]}""")]
    [InlineData("""{"version": 9, "locale": "en"}""")]
    [InlineData("""{"version": 9, "locale": "en", "text": {"Who": "bad", "Count": 4}}""")]
    [InlineData("""{"version": 9, "locale": "en", "text": {"Who": "bad", "Deep": {"List": ["a", 2]}}}""")]
    public void AFileThatCannotBeReadLeavesThePreviousTextsAndNamesItself(string content)
    {
        Ship("en", """{"version": 1, "locale": "en", "text": {"Who": "good", "Deep": {"Kept": "kept"}}}""");
        m_store.SetLanguage("en");
        Ship("en_broken", content);

        Assert.False(m_store.ReadLanguageFile("en_broken"));

        Assert.Equal("good", m_store.GetString("Who"));
        Assert.Equal("kept", m_store.GetString("Deep.Kept"));
        Assert.Equal(1, m_store.GetCurrentVersion());
        // The same message is expected for valid JSON of the wrong shape, and it has to name the
        // resource so that the broken file can be found.
        Assert.Contains(m_host.LogLines, line => line.Level == LogLevel.Error
            && line.Message.StartsWith("The text file is not in JSON format, ", StringComparison.Ordinal)
            && line.Message.Contains("Configs/Localisation/Localisation_en_broken", StringComparison.Ordinal));
    }

    /// <summary>
    /// A file is stored under the locale written inside it, not under its file name. Reading "fr"
    /// therefore adds "de", French stays absent, and the choice goes on to English with a warning
    /// that names the file.
    /// </summary>
    [Fact]
    public void AFileWhoseLocaleIsAnotherLanguageFallsBackToEnglish()
    {
        Ship("en", """{"version": 1, "locale": "en", "text": {"Who": "en"}}""");
        Ship("fr", """{"version": 1, "locale": "de", "text": {"Who": "de inside fr"}}""");

        m_store.SetLanguage("fr");

        Assert.Equal("en", m_store.CurrentLanguageID);
        Assert.Equal("en", m_store.GetString("Who"));
        Assert.True(m_store.DoLanguageExist("de"));
        Assert.Contains(m_host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("Localisation_fr", StringComparison.Ordinal));
    }

    /// <summary>
    /// ContainsKey does not walk dotted keys, unlike GetString, and it also accepts a table, for
    /// which GetString misses.
    /// </summary>
    [Fact]
    public void OnlyTopLevelEntriesCountAsContained()
    {
        LoadNested();

        Assert.True(m_store.ContainsKey("Top"));
        Assert.True(m_store.ContainsKey("Gameplay"));
        Assert.False(m_store.ContainsKey("Gameplay.Level"));
    }

    [Theory]
    [InlineData("Coins", new object[] { 5, 10 }, "5 of 10 coins")]
    [InlineData("Gameplay.Level", new object[] { 7 }, "Level 7")]
    [InlineData("Top", new object[] { 1 }, "top text")]
    [InlineData("Gameplay.Missing", new object[] { 1 }, MISS)]
    public void TheFacadeFillsPlaceholders(string key, object[] arguments, string expected)
    {
        // The file is registered before Initialise, which loads the language, and the facade is
        // given the manager once that is done.
        Ship("en", NESTED);
        var texts = new TextManager();
        texts.Initialise();
        Corvane.InitialiseLocalisationCorvane(texts);

        Assert.Equal(expected, Velmora.GetLocalisedText(key, arguments));
    }

    /// <summary>
    /// One value is passed, so "{1}" counts as broken although its syntax is right: its index has
    /// no argument. In each case the raw text is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("Level {")]
    [InlineData("Level {0")]
    [InlineData("Level {x}")]
    [InlineData("Level {1}")]
    [InlineData("Level }")]
    [InlineData("{0} of {1} coins")]
    public void ATextWithABrokenPlaceholderIsShownWithoutItsValuesAndItsKeyLoggedOnce(string broken)
    {
        Ship("en", "{\"version\": 1, \"locale\": \"en\", \"text\": {\"Gameplay\": {\"Level\": \"" + broken + "\"}}}");
        var texts = new TextManager();
        texts.Initialise();
        Corvane.InitialiseLocalisationCorvane(texts);

        Assert.Equal(broken, texts.GetFormatted("Gameplay.Level", 7));
        Assert.Equal(broken, Velmora.GetLocalisedText("Gameplay.Level", 7));
        Assert.Equal(broken, LocalisedFormat.Fill("Gameplay.Level", broken, 8));

        // Three calls, through the manager, the facade and the formatter, with differing values,
        // share one log line. The rows reuse the same key, so a record of logged keys that
        // outlived a row would fail the next one.
        Assert.Single(m_host.LogLines, line => line.Message.Contains("\"Gameplay.Level\"", StringComparison.Ordinal));
        Assert.DoesNotContain(m_host.LogLines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void TheTextManagerAnswersFromTheStoreAndTheDebugSwitchHidesEveryText()
    {
        Ship("en", NESTED);
        var texts = new TextManager();
        texts.Initialise();

        Assert.Equal(("top text", "two", 2, true), (texts.Get("Top"), texts.Get("A.B.C", 1), texts.Count("A.B.C"), texts.Contains("A")));

        // The switch is set after Initialise and still changes the answer for "Top", so it is read
        // at each lookup.
        TextManager.DEBUG_TEST_MISSING_STRINGS = true;
        Assert.Equal(TextManager.DEBUG_MISSING_STRING_TEXT, texts.Get("Top"));
    }

    /// <summary>
    /// The id becomes part of a file name, so separators and an empty id are refused. Assert.Throws
    /// wants exactly ArgumentException; a derived type would fail.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void SavingALanguageFileTakesOnlyPlainIds(string id) =>
        Assert.Throws<ArgumentException>(() => m_store.SaveLanguageToFile("{}", id));

    private void LoadNested()
    {
        Ship("en", NESTED);
        m_store.SetLanguage("en");
    }

    /// <summary>
    /// Builds the resource name from the store's own constants, so both sides agree on it. The id
    /// is the file's name and need not match the locale in the content.
    /// </summary>
    private static void Ship(string id, string content) =>
        Resources.RegisterText(LocalisationManager.FILEFOLDER + "/" + LocalisationManager.BASEFILENAME + id, content);
}
