/*
 * Tests a save-data manager that holds values in memory, grouped into buckets, and writes them to
 * the device preferences when told to save, pause or quit. A test gets its manager from the device
 * fixture, or from a small subclass that shows the bucket order, then checks either what the
 * manager answers or the raw text in the preferences. To prove that something persists, a test
 * saves, restarts the device and asks a new manager. The saved text is a JSON envelope whose data
 * field is a gzipped table in base64, which the helpers near the end unpack.
 */
using System.IO.Compression;
using System.Text.Json;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;

namespace Mirovan.Tests.Foundation;

[Collection("GameHost")]
public sealed class SaveDataManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// device fixture, which Dispose ends.
    /// </summary>
    private readonly DeviceFixture m_device = new();

    /// <summary>
    /// Serves as a value that a bucket accepts in memory but cannot write out.
    /// </summary>
    private enum Unwritable
    {
        Value,
    }

    public void Dispose() => m_device.Dispose();

    /// <summary>
    /// Yields one row per registered key. Add takes the bucket first so that its name is given
    /// once, and fans out over the keys: the GDPR call gives the rows ("agreed_", "GDPR") and
    /// ("time_agreed_", "GDPR").
    /// </summary>
    public static TheoryData<string, string> RegisteredKeys()
    {
        var data = new TheoryData<string, string>();
        void Add(string storageKey, params string[] keys)
        {
            foreach (string key in keys)
            {
                // The key goes first here, the reverse of Add's parameters, to match the theory's
                // signature. Both are strings, so a swap would still compile.
                data.Add(key, storageKey);
            }
        }

        Add("BUCKET_DEVICE", "vendor_id");
        Add("BUCKET_USE_STATS", "stats_session_count", "stats_boot_count", "stats_install_time", "stats_session_count_this_version",
            "stats_boot_count_this_version", "stats_session_finished_time_stamp", "accumulative_session_time", "total_number_of_plays",
            "interstitials_watched", "current_install_version", "original_install_version");
        Add("BUCKET_DEBUG", "debugger_settings");
        Add("BUCKET_GAME_CORE", "progress_manager_level_index", "progress_manager_stage_index");
        Add("BUCKET_CORE", "IDFA_HARD_ANSWERED", "IDFA_HARD_ACCEPTED");
        Add("BUCKET_ADS", "ads_watched", "free_no_ads_time", "custom_firebase_ad");
        // These two names end in an underscore because a sub key is joined on when a value is
        // stored: "agreed_" with "ads" becomes "agreed_ads". The bucket is found by the registered
        // part alone.
        Add("GDPR", "agreed_", "time_agreed_");
        Add("BUCKET_CROSS_PROMOTION", "interstitial_boot_counter", "interstitial_boot_first", "interstitial_shown_timestamp",
            "interstitial_shown_this_session", "banner_first", "banner_counter", "CrossPromotionLocHash", "CrossPromotionLocIndex", "CrossPromotionLocDay");
        Add("Audio", "MUSIC_ENABLED", "SFX_ENABLED");
        Add("BUCKET_RATING", "RATING_SHOWN");
        Add("BUCKET_HAPTIC_MANAGER", "haptic_enabled");
        Add("BUCKET_CLIENT_AB", "AB_TEST_GROUP");
        Add("BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE", "item_count", "item_json");
        Add("BUCKET_ANALYTICS", "sent_player_install_event");
        return data;
    }

    /// <summary>
    /// Checks the lookup and the storage separately: the key must lead to the right bucket, and
    /// after a save the 7 must stand in the table read from that bucket's own preference.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegisteredKeys))]
    public void EveryKeyResolvesToItsBucketAndIsStoredUnderItsStorageKey(string key, string storageKey)
    {
        SaveDataManager manager = DeviceFixture.NewManager();

        Assert.Equal(storageKey, manager.GetBucketForKey(key)?.GetBucketKey());
        manager.SetInt(key, "", 7);
        manager.Save();
        Assert.Equal(7, ReadStoredTable(storageKey).GetProperty(key).GetInt32());
    }

    /// <summary>
    /// The 14 built-in buckets come in a fixed order and the project's follow. The project's
    /// "Audio" clashes with a built-in bucket, so it is left out and its key "late" leads nowhere,
    /// while GAME_A and GAME_B on either side of it still get in.
    /// </summary>
    [Fact]
    public void BucketsAreCreatedInTheirOrderAndTheProjectsComeLast()
    {
        var manager = new OrderedManager();
        manager.Initialise(new ProjectBuckets(new TestBucket("GAME_A", "a"), new TestBucket("Audio", "late"), new TestBucket("GAME_B", "b")));

        Assert.Equal(
            [
                "BUCKET_DEVICE", "BUCKET_USE_STATS", "BUCKET_DEBUG", "BUCKET_GAME_CORE", "BUCKET_CORE", "BUCKET_ADS", "GDPR",
                "BUCKET_CROSS_PROMOTION", "Audio", "BUCKET_RATING", "BUCKET_HAPTIC_MANAGER", "BUCKET_CLIENT_AB",
                "BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE", "BUCKET_ANALYTICS", "GAME_A", "GAME_B",
            ],
            manager.StorageKeys);
        Assert.Null(manager.GetBucketForKey("late"));
        Assert.Equal("GAME_B", manager.GetBucketForKey("b")?.GetBucketKey());
    }

    /// <summary>
    /// Here the bucket name is new and only the key clashes. The first owner keeps the key, and the
    /// warning names the holder before the latecomer.
    /// </summary>
    [Fact]
    public void AKeyRegisteredTwiceStaysWithTheFirstBucket()
    {
        SaveDataManager manager = DeviceFixture.NewManager(new ProjectBuckets(new TestBucket("GAME_A", "vendor_id")));

        Assert.Equal("BUCKET_DEVICE", manager.GetBucketForKey("vendor_id")?.GetBucketKey());
        Assert.True(m_device.Logged(LogLevel.Warning, "\"vendor_id\" is registered by \"BUCKET_DEVICE\" and \"GAME_A\""));
    }

    [Fact]
    public void ServerDataFillsOnlyMissingEntriesAndGreaterCountsWin()
    {
        var bucket = new TestBucket("GAME_A", "a");
        bucket.SetValue("kept", 1);
        bucket.SetValue("count", 5);
        // Any bucket can play the server's part, since only its compressed data is passed on.
        var server = new BucketAds();
        server.SetValue("kept", 2);
        server.SetValue("added", "x");

        // The merge keeps what is already there: "kept" stays 1 although the server says 2, and
        // the missing "added" comes in.
        bucket.HandleServerData(server.BuildCompressedData()!);
        // 7 is greater than the held 5, so it replaces it.
        bucket.CompareKeysGreater(new Dictionary<string, object?> { ["count"] = 7 }, "count");
        // Offers 1 under "count_b" with the suffix "_b". The held 7 is greater and stays, and
        // "count_b" must not turn up as an entry of its own.
        bucket.CompareKeysGreater(new Dictionary<string, object?> { ["count_b"] = 1 }, "count", "_b");

        Assert.Equal(new Dictionary<string, object?> { ["kept"] = 1, ["count"] = 7, ["added"] = "x" }, bucket.GetData());
    }

    /// <summary>
    /// Replacing removes the old bucket and appends the new one, so the total stays at the 14
    /// built-in buckets while "BUCKET_DEVICE" moves from first to last.
    /// </summary>
    [Fact]
    public void AReplacingBucketMovesToTheEnd()
    {
        var manager = new OrderedManager();
        manager.Initialise(null);
        var replacement = new TestBucket("BUCKET_DEVICE", "x");

        manager.AddBucket(replacement, allowReplaceBucket: true);

        Assert.Equal("BUCKET_DEVICE", manager.StorageKeys[^1]);
        Assert.Equal(14, manager.StorageKeys.Count);
    }

    /// <summary>
    /// A key without a bucket is ignored in both directions: setters drop the value and getters
    /// answer the caller's default.
    /// </summary>
    [Theory]
    [InlineData("bank_currency_ammount")]
    [InlineData("current_quest_index")]
    [InlineData("COLOR_BLIND_ON")]
    [InlineData("questComplete")]
    [InlineData("objectiveAccumulation")]
    [InlineData("not_a_key")]
    public void AKeyNoBucketRegistersIsNeitherStoredNorRead(string key)
    {
        // Planted under the bare key to show two things: the manager does not fall back to it, as
        // it does for registered keys, and saving 5 does not overwrite it.
        m_device.Preferences.SetInt(key, 41);
        SaveDataManager manager = DeviceFixture.NewManager();

        manager.SetInt(key, "", 5);
        manager.SetLong(key, "sub", 5);
        manager.Save();

        Assert.Null(manager.GetBucketForKey(key));
        Assert.Equal(-1, manager.GetInt(key, "", -1));
        Assert.Equal(-1L, manager.GetLong(key, "sub", -1L));
        Assert.Equal("d", manager.GetString(key, "", "d"));
        Assert.Equal(41, m_device.Preferences.GetInt(key));
        Assert.False(m_device.Preferences.HasKey(key + "sub"));
    }

    /// <summary>
    /// The 3 is saved and the 5 is only set, so the same manager answers 5 while a new one after
    /// the restart answers 3.
    /// </summary>
    [Fact]
    public void ValuesLiveInMemoryUntilSaved()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetInt("stats_boot_count", "", 3);
        manager.Save();

        manager.SetInt("stats_boot_count", "", 5);
        Assert.Equal(5, manager.GetInt("stats_boot_count", "", 0));

        m_device.Restart();
        Assert.Equal(3, DeviceFixture.NewManager().GetInt("stats_boot_count", "", 0));
    }

    [Fact]
    public void TheEnvelopeHoldsVersionFlagAndGzippedTable()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetString("vendor_id", "", "é-1");
        // Going into pause saves by itself, so no call to Save is needed before reading the
        // preference.
        manager.DoOnApplicationPause(true);

        using JsonDocument envelope = JsonDocument.Parse(m_device.Preferences.GetString("BUCKET_DEVICE"));
        Assert.Equal(3, envelope.RootElement.EnumerateObject().Count());
        Assert.Equal("1.2.0.927", envelope.RootElement.GetProperty("version").GetString());
        Assert.True(envelope.RootElement.GetProperty("compressed").GetBoolean());
        Assert.Equal("{\"vendor_id\":\"\\u00e9-1\"}", Gunzip(envelope.RootElement.GetProperty("data").GetString()!));
    }

    /// <summary>
    /// Uses edge values of each type, and picks the keys for their buckets rather than their
    /// meaning, so some hold a type that their name does not suggest.
    /// </summary>
    [Fact]
    public void EveryKindOfValueRoundTripsThroughTheEnvelope()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetInt("stats_boot_count", "", int.MinValue);
        manager.SetFloat("accumulative_session_time", "", 0.1f);
        // A whole number can lose its fraction in JSON text, yet it must still come back through
        // GetFloat as 3.
        manager.SetFloat("stats_session_count", "", 3f);
        manager.SetString("current_install_version", "", "a\"b\\c\n😀");
        manager.SetBool("MUSIC_ENABLED", "", false);
        manager.SetBool("SFX_ENABLED", "", true);
        manager.SetLong("stats_install_time", "", -8_000_000_000L);
        // A double cannot hold this value exactly. Longs are stored as text, as the check on
        // "stats_install_time" below shows, so no digit is lost.
        manager.SetLong("stats_session_finished_time_stamp", "", long.MaxValue);
        manager.SetInt("agreed_", "ads", 1);
        manager.SetLong("time_agreed_", "ads", 1_700_000_000_123L);
        manager.Save();

        m_device.Restart();
        SaveDataManager reloaded = DeviceFixture.NewManager();

        Assert.Equal(int.MinValue, reloaded.GetInt("stats_boot_count", "", 0));
        Assert.Equal(0.1f, reloaded.GetFloat("accumulative_session_time", "", 0f));
        Assert.Equal(3f, reloaded.GetFloat("stats_session_count", "", 0f));
        Assert.Equal("a\"b\\c\n😀", reloaded.GetString("current_install_version", "", ""));
        Assert.False(reloaded.GetBool("MUSIC_ENABLED", "", true));
        Assert.True(reloaded.GetBool("SFX_ENABLED", "", false));
        Assert.Equal(-8_000_000_000L, reloaded.GetLong("stats_install_time", "", 0L));
        Assert.Equal(long.MaxValue, reloaded.GetLong("stats_session_finished_time_stamp", "", 0L));
        Assert.Equal(1, reloaded.GetInt("agreed_", "ads", 0));
        // Only "agreed_ads" was set, so the key without its sub key still answers the default.
        Assert.Equal(0, reloaded.GetInt("agreed_", "", 0));
        Assert.Equal(1_700_000_000_123L, reloaded.GetLong("time_agreed_", "ads", 0L));
        Assert.Equal("-8000000000", ReadStoredTable("BUCKET_USE_STATS").GetProperty("stats_install_time").GetString());
        Assert.Equal(1, ReadStoredTable("GDPR").GetProperty("agreed_ads").GetInt32());
    }

    /// <summary>
    /// Text without a true "compressed" flag is taken as the table itself. The last row also has
    /// spaces and a trailing comma, which strict JSON forbids, so the reader has to be lenient.
    /// </summary>
    [Theory]
    [InlineData("{\"vendor_id\":\"x\"}")]
    [InlineData("{\"compressed\":false, \"vendor_id\":\"x\"}")]
    [InlineData("  {\"vendor_id\" : \"x\" , }  ")]
    public void APlainTableIsReadAsItStands(string stored)
    {
        m_device.Preferences.SetString("BUCKET_DEVICE", stored);

        Assert.Equal("x", DeviceFixture.NewManager().GetString("vendor_id", "", "none"));
    }

    /// <summary>
    /// Covers damage at successive layers: text that is no JSON, a root that is no object, a flag
    /// of the wrong type, missing data, and data that cannot be unpacked. The bucket must then
    /// start empty with a warning, and the loading of the others must go on.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"compressed\":\"yes\", \"data\":\"\"}")]
    [InlineData("{\"compressed\":true}")]
    [InlineData("{\"compressed\":true, \"data\":\"%%%\"}")]
    [InlineData("{\"compressed\":true, \"data\":\"aGVsbG8=\"}")]
    [InlineData("{\"compressed\":true, \"data\":\"H4sIAAAAAAACA4tWSlSKBQAMpKd4BQAAAA==\"}")]
    public void AnUnreadableBucketStartsEmptyAndKeepsItsTextUntilWritten(string stored)
    {
        m_device.Preferences.SetString("BUCKET_DEVICE", stored);
        m_device.Preferences.SetString("BUCKET_ADS", "{\"ads_watched\":4}");

        SaveDataManager manager = DeviceFixture.NewManager();
        // Changes another bucket so that the save has something to write. The damaged bucket is
        // unchanged, so its old text must survive that save.
        manager.SetInt("ads_watched", "", 5);
        manager.Save();

        Assert.Equal("none", manager.GetString("vendor_id", "", "none"));
        Assert.True(m_device.Logged(LogLevel.Warning, "\"BUCKET_DEVICE\" could not be read"));
        Assert.Equal(stored, m_device.Preferences.GetString("BUCKET_DEVICE"));
        // The first change to the damaged bucket lets the next save replace the old text.
        manager.SetString("vendor_id", "", "fresh");
        manager.Save();
        Assert.Equal("fresh", ReadStoredTable("BUCKET_DEVICE").GetProperty("vendor_id").GetString());
    }

    /// <summary>
    /// A registered key that its bucket does not hold yet is looked up as a plain preference, with
    /// a rule for each type that the checks below pin down.
    /// </summary>
    [Fact]
    public void LegacyPreferencesAnswerUntilTheBucketHoldsItsOwnValue()
    {
        m_device.Preferences.SetInt("MUSIC_ENABLED", 0);
        m_device.Preferences.SetFloat("accumulative_session_time", 2.5f);
        m_device.Preferences.SetString("vendor_id", "legacy-id");
        m_device.Preferences.SetInt("agreed_", 1);
        m_device.Preferences.SetString("stats_install_time", "123");
        SaveDataManager manager = DeviceFixture.NewManager();

        // A legacy bool is an int, so 0 reads as false and beats the default of true.
        Assert.False(manager.GetBool("MUSIC_ENABLED", "", true));
        Assert.Equal(2.5f, manager.GetFloat("accumulative_session_time", "", 0f));
        Assert.Equal("legacy-id", manager.GetString("vendor_id", "", ""));
        // Nothing is stored for "agreed_ads", so the answer 1 comes from the legacy entry under
        // "agreed_" alone.
        Assert.Equal(1, manager.GetInt("agreed_", "ads", 0));
        // Longs have no such fallback: the legacy text "123" is passed over and the default
        // returned.
        Assert.Equal(-1L, manager.GetLong("stats_install_time", "", -1L));

        manager.SetBool("MUSIC_ENABLED", "", true);
        Assert.True(manager.GetBool("MUSIC_ENABLED", "", false));
    }

    /// <summary>
    /// Getters do not convert between types. The text "7" is no int, 2.5 is not cut to 2, and a
    /// stored int 5 is no long, because longs are kept as text.
    /// </summary>
    [Fact]
    public void AStoredValueOfAnotherTypeAnswersTheDefault()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetString("stats_boot_count", "", "7");
        manager.SetFloat("stats_session_count", "", 2.5f);
        manager.SetString("stats_install_time", "", "abc");
        manager.SetInt("stats_session_finished_time_stamp", "", 5);
        // 5,000,000,000 is above int.MaxValue (2,147,483,647). It is stored once through SetLong
        // and once as a raw long through SetValue, and GetInt must refuse both rather than wrap
        // round.
        manager.SetLong("original_install_version", "", 5_000_000_000L);
        manager.SetValue("current_install_version", "", 5_000_000_000L);

        Assert.Equal(-1, manager.GetInt("stats_boot_count", "", -1));
        Assert.Equal(-1, manager.GetInt("stats_session_count", "", -1));
        Assert.Equal("d", manager.GetString("stats_session_count", "", "d"));
        Assert.Equal(-1L, manager.GetLong("stats_install_time", "", -1L));
        Assert.Equal(-1L, manager.GetLong("stats_session_finished_time_stamp", "", -1L));
        Assert.Equal(-1, manager.GetInt("original_install_version", "", -1));
        Assert.Equal(-1, manager.GetInt("current_install_version", "", -1));
    }

    [Fact]
    public void AValueThatCannotBeWrittenNeverReplacesTheStoredBucket()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetInt("ads_watched", "", 1);
        manager.Save();
        // Kept whole so that the check after the failed save can compare the exact text.
        string good = m_device.Preferences.GetString("BUCKET_ADS");

        manager.SetValue("ads_watched", "", Unwritable.Value);
        // A good value in the same bucket. The bucket is written whole or not at all, so this 9
        // has to wait in memory with the bad value.
        manager.SetInt("free_no_ads_time", "", 9);
        manager.Save();
        Assert.Equal(good, m_device.Preferences.GetString("BUCKET_ADS"));
        Assert.True(m_device.Logged(LogLevel.Warning, "\"BUCKET_ADS\" holds a value that cannot be written"));

        // Overwriting the bad value makes the bucket writable again, and the waiting 9 goes out
        // with it.
        manager.SetInt("ads_watched", "", 2);
        manager.Save();
        Assert.Equal(9, ReadStoredTable("BUCKET_ADS").GetProperty("free_no_ads_time").GetInt32());
    }

    [Fact]
    public void DeletingAnAbsentKeyKeepsAnEarlierChangeMarked()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetInt("RATING_SHOWN", "", 1);
        // This entry does not exist, so nothing is removed. The delete must not clear the changed
        // mark left by SetInt, or the save below would skip the bucket.
        manager.DeleteKey("RATING_SHOWN", "absent");
        manager.Save();
        Assert.Equal(1, ReadStoredTable("BUCKET_RATING").GetProperty("RATING_SHOWN").GetInt32());

        // Deleting an entry that exists counts as a change, so the save rewrites the table without
        // it.
        manager.DeleteKey("RATING_SHOWN", "");
        manager.Save();
        Assert.False(ReadStoredTable("BUCKET_RATING").TryGetProperty("RATING_SHOWN", out _));
    }

    [Fact]
    public void UnchangedBucketsAreNotWrittenAndAPauseEndingWritesNothing()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetInt("haptic_enabled", "", 1);

        // False means that the pause is ending. The changed bucket stays unwritten until the quit
        // below, which writes it but creates no entry for the untouched rating bucket.
        manager.DoOnApplicationPause(false);
        Assert.False(m_device.Preferences.HasKey("BUCKET_HAPTIC_MANAGER"));

        manager.DoOnApplicationQuit();
        Assert.True(m_device.Preferences.HasKey("BUCKET_HAPTIC_MANAGER"));
        Assert.False(m_device.Preferences.HasKey("BUCKET_RATING"));
    }

    [Fact]
    public void DeleteAllEmptiesEveryBucket()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetInt("haptic_enabled", "", 1);
        manager.SetString("vendor_id", "", "id");
        // Saved first so that DeleteAll has stored entries to remove as well as values in memory.
        manager.Save();

        manager.DeleteAll();

        // The stored entry is gone at once, without a save.
        Assert.False(m_device.Preferences.HasKey("BUCKET_HAPTIC_MANAGER"));
        Assert.Equal(-1, manager.GetInt("haptic_enabled", "", -1));
        // The emptied buckets count as changed, so this save writes an empty table for
        // "BUCKET_DEVICE".
        manager.Save();
        Assert.Empty(ReadStoredTable("BUCKET_DEVICE").EnumerateObject());
    }

    /// <summary>
    /// Collections go into the table as a string that itself holds JSON: a list under "savedList",
    /// a dictionary as two parallel arrays, where key[1] "b" belongs to value[1] 5.
    /// </summary>
    [Fact]
    public void ListsAndDictionariesAreStoredAsRecordText()
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetList("debugger_settings", "", new List<int> { 1, 2, 3 });
        manager.SetDictionary("item_json", "0", new Dictionary<string, int> { ["a"] = 4, ["b"] = 5 });
        manager.Save();

        Assert.Equal("{\"savedList\":[1,2,3]}", ReadStoredTable("BUCKET_DEBUG").GetProperty("debugger_settings").GetString());
        Assert.Equal("{\"key\":[\"a\",\"b\"],\"value\":[4,5]}", ReadStoredTable("BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE").GetProperty("item_json0").GetString());
        m_device.Restart();
        SaveDataManager reloaded = DeviceFixture.NewManager();
        Assert.Equal([1, 2, 3], reloaded.GetList<int>("debugger_settings", ""));
        Assert.Equal(new Dictionary<string, int> { ["a"] = 4, ["b"] = 5 }, reloaded.GetDictionary<string, int>("item_json", "0"));
        // A missing entry gives an empty list, not null.
        Assert.Empty(reloaded.GetList<int>("item_json", "none"));
    }

    /// <summary>
    /// The same text is read both as a list and as a dictionary. In the last row three keys meet
    /// two values: a=4 and b=5 are paired by position and "c" is dropped.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("{\"savedList\":[\"x\"]}")]
    [InlineData("{\"key\":[\"a\",\"b\",\"c\"],\"value\":[4,5]}")]
    public void DamagedRecordTextAnswersWhatCanBeRebuilt(string text)
    {
        SaveDataManager manager = DeviceFixture.NewManager();
        manager.SetString("debugger_settings", "", text);

        Assert.Empty(manager.GetList<int>("debugger_settings", ""));
        Dictionary<string, int> rebuilt = manager.GetDictionary<string, int>("debugger_settings", "");
        // One condition serves all the rows: either nothing could be rebuilt, or exactly the two
        // full pairs.
        Assert.True(rebuilt.Count == 0 || (rebuilt.Count == 2 && rebuilt["b"] == 5));
    }

    /// <summary>
    /// Works only on a bucket that the manager has written, since a plain table has no "data"
    /// property and GetProperty would throw.
    /// </summary>
    private JsonElement ReadStoredTable(string storageKey)
    {
        using JsonDocument envelope = JsonDocument.Parse(m_device.Preferences.GetString(storageKey));
        // The inner document is left undisposed because the returned element reads from it and
        // would throw once it was gone. The envelope can be disposed, as its data has been copied
        // into a string.
        return JsonDocument.Parse(Gunzip(envelope.RootElement.GetProperty("data").GetString()!)).RootElement;
    }

    /// <summary>
    /// Undoes the packing in reverse order: base64 to bytes, then gunzip, then UTF-8 text, which is
    /// StreamReader's default.
    /// </summary>
    private static string Gunzip(string base64)
    {
        using var gzip = new GZipStream(new MemoryStream(Convert.FromBase64String(base64)), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        return reader.ReadToEnd();
    }

    private sealed class OrderedManager : SaveDataManager
    {
        /// <summary>
        /// Builds a new list on each read, so it shows the order at that moment.
        /// </summary>
        public List<string> StorageKeys => m_buckets.ConvertAll(b => b.GetBucketKey());
    }

    /// <summary>
    /// Hands the manager its project buckets in the order given, duplicates included, so that the
    /// manager has to sort them out.
    /// </summary>
    private sealed class ProjectBuckets(params BucketBase[] buckets) : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.AddRange(buckets);
    }

    /// <summary>
    /// A bucket with a chosen storage key and a single chosen key, so a test can make either one
    /// clash with a built-in bucket.
    /// </summary>
    private sealed class TestBucket(string storageKey, string key) : BucketBase
    {
        public override string GetBucketKey() => storageKey;

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict) => RegisterKey(keyBucketDict, key);
    }
}
