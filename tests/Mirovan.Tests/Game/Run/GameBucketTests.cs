/*
 * Checks which save bucket owns each game key and that values come back after a restart. Values
 * are written through a SaveDataManager initialised with a ProjectSaveDataInterface, saved, and
 * then read twice: from the raw device preferences and through a new manager. RunHost.Relaunch
 * stands between writing and reading, so that nothing can come from memory. The two storage keys
 * used here are part of the saved format, and changing one would cut players off from their stored
 * values.
 */
using System.IO.Compression;
using System.Text.Json;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class GameBucketTests : IDisposable
{
    private readonly RunHost m_run = new();

    /// <summary>
    /// Pairs each key with the storage key of its bucket. A key moved to the other bucket fails
    /// here, because values saved earlier would no longer be found.
    /// </summary>
    public static TheoryData<string, string> Keys()
    {
        var data = new TheoryData<string, string>();
        foreach (string key in new[] { "upgrade_cost_", "first_qte", "cosmetic_played", "plays_for_drill_rv", "times_progress_offered" })
        {
            data.Add(key, "BUCKET_GAMEPLAY");
        }

        foreach (string key in new[]
        {
            "simple_bank_money", "best_score", "current_xp", "current_level", "progress_manager_level", "progress_manager_stage",
            "upgrade_manager_upgrade", "while_away_time_stamp", "upgrade_purchased", "upgrade_unafford_cost", "unlocked_items",
            "skipped_items", "current_cosmetic", "prize_box_keys", "prize_box_current_index", "progress_reward_current_progress",
            "seen_cosmetics", "double_button_ignore_count", "visits_to_prize_box_screen", "cosmetic_unlock_index",
            "visits_to_prize_box_screen_no_cosmetic", "upgrade_afford_cost",
        })
        {
            data.Add(key, "BUCKET_GAMEPLAYSUBMODULE");
        }

        return data;
    }

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheSaveDataInterfaceHandsOverTheSubmoduleBucketFirst()
    {
        var buckets = new List<BucketBase>();

        NewInterface().CreateProjectBuckets(buckets);

        // The order of the list is checked as well as its content, with the submodule bucket
        // first.
        Assert.Equal(["BUCKET_GAMEPLAYSUBMODULE", "BUCKET_GAMEPLAY"], buckets.Select(bucket => bucket.GetBucketKey()));
    }

    [Theory]
    [MemberData(nameof(Keys))]
    public void EachKeyIsStoredUnderItsBucketsStorageKeyAndSurvivesARestart(string key, string storageKey)
    {
        SaveDataManager manager = NewManager();
        // The owner is checked before anything is written, so a wrong bucket is reported as such
        // and not as a lost value.
        Assert.Equal(storageKey, manager.GetBucketForKey(key)?.GetBucketKey());

        manager.SetInt(key, "explosion", 41);
        manager.Save();
        m_run.Relaunch();

        // The field name is the key followed directly by the sub key, with no separator:
        // "best_score" and "explosion" become "best_scoreexplosion".
        Assert.Equal(41, ReadStoredTable(storageKey).GetProperty(key + "explosion").GetInt32());
        // The default of 0 differs from the stored 41, so a missing value cannot pass for a saved
        // one.
        Assert.Equal(41, NewManager().GetInt(key, "explosion", 0));
    }

    [Fact]
    public void SubKeysAreIndependentAndAKeyNoBucketRegistersIsNotStored()
    {
        SaveDataManager manager = NewManager();
        manager.SetInt("upgrade_manager_upgrade", "explosion", 3);
        manager.SetInt("upgrade_manager_upgrade", "fuel", 5);
        // Twelve billion does not fit in an int, whose largest value is 2,147,483,647, so a cut to
        // 32 bits on the way would show.
        manager.SetLong("upgrade_cost_", "fuel", 12_000_000_000L);
        // Writing a key without a bucket must not throw. The value is simply absent after the
        // restart, and reading it returns the given default of -1.
        manager.SetInt("not_a_game_key", "", 9);
        manager.Save();
        m_run.Relaunch();

        SaveDataManager read = NewManager();
        Assert.Equal(3, read.GetInt("upgrade_manager_upgrade", "explosion", 0));
        Assert.Equal(5, read.GetInt("upgrade_manager_upgrade", "fuel", 0));
        Assert.Equal(12_000_000_000L, read.GetLong("upgrade_cost_", "fuel", 0));
        Assert.Equal(-1, read.GetInt("not_a_game_key", "", -1));
        // The sub key is empty, so the field, had it been stored, would carry the bare key as its
        // name.
        Assert.DoesNotContain(
            ["BUCKET_GAMEPLAY", "BUCKET_GAMEPLAYSUBMODULE"],
            storageKey => ReadStoredTable(storageKey).TryGetProperty("not_a_game_key", out _));
    }

    private static ProjectSaveDataInterface NewInterface() => new GameObject("SaveDataInterface").AddComponent<ProjectSaveDataInterface>();

    /// <summary>
    /// A manager knows its buckets only after Initialise has taken them from the interface, so both
    /// steps are kept together here.
    /// </summary>
    private static SaveDataManager NewManager()
    {
        var manager = new SaveDataManager();
        manager.Initialise(NewInterface());
        return manager;
    }

    /// <summary>
    /// Unpacks a stored bucket without the save code: the preference holds a JSON envelope whose
    /// "data" field is Base64 text of a gzip stream, and inside that lies the JSON table of values.
    /// </summary>
    private static JsonElement ReadStoredTable(string storageKey)
    {
        using JsonDocument envelope = JsonDocument.Parse(DeviceServices.Current!.Preferences.GetString(storageKey));
        using var gzip = new GZipStream(
            new MemoryStream(Convert.FromBase64String(envelope.RootElement.GetProperty("data").GetString()!)), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip);
        // The clone does not depend on the lifetime of the document it was parsed from, so it can
        // be handed to the caller.
        return JsonDocument.Parse(reader.ReadToEnd()).RootElement.Clone();
    }
}
