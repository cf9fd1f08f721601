/*
 * Boots the game on a temporary data folder whose stored files were damaged on purpose, then
 * checks the level, coins and ids that survive and the log lines that report the damage. A typical
 * case plays launches to get genuine files, damages one of them between launches, and boots again
 * through Boot, which keeps a single live host in m_host. Preferences and cache snapshots have a
 * current and a previous generation, so many cases turn on which generation holds what. Helpers
 * build damaged bytes, bucket envelopes and snapshot graphs, and Within guards boots that could
 * block on a FIFO.
 */
using System.Collections;
using System.Collections.Specialized;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using Mirovan.Server;
using VLCore.Utils;
using VLGameplay;
using VLServer.Server;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// The program booted on damaged stored data, as a device meets it: every case boots the real boot
/// scene on the damaged folder and checks what survives and what the log says.
/// </summary>
[Collection("GameHost")]
public sealed class StoredDataCorruptionTests : IDisposable
{
    /// <summary>
    /// The preferences key under which the progress bucket's text is stored; the bucket cases
    /// damage, remove or restore this one entry.
    /// </summary>
    private const string SUBMODULE = BucketGameplaySubmodule.BUCKET_KEY;

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-corruption").FullName;
    private GameHost? m_host;

    /// <summary>
    /// The host goes before its folder is deleted, since it works on the files in it. A test that
    /// has already disposed the host sets m_host to null.
    /// </summary>
    public void Dispose()
    {
        m_host?.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private string PreferencesFile => Path.Combine(m_folder, FilePreferenceStore.FileName);

    private string KeyStoreFile => Path.Combine(m_folder, ProtectedKeyStore.FileName);

    private string PersistentFile(string name) => Path.Combine(m_folder, DeviceServices.PersistentFolderName, name);

    /// <summary>Boots the boot scene on the data folder, with the shipped resources or those of <paramref name="resources"/>.</summary>
    private GameHost Boot(string? resources = null)
    {
        // The earlier host is disposed first, so two hosts are never live on the folder. A second
        // Boot call therefore acts as the next launch of the same install.
        m_host?.Dispose();
        m_host = new GameHost(new GameHostOptions { DataFolder = m_folder, ResourcesFolder = resources ?? Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        // Assertions right after Boot see the state after three frames; tests that need the cache
        // written out or levels settled step 60 more.
        m_host.StepFrames(3);
        return m_host;
    }

    /// <summary>
    /// Plays two launches, then stores the progress bucket's text as <paramref name="damageText"/> makes it of the
    /// saved one; answers the preferences store that wrote it.
    /// </summary>
    private FilePreferenceStore PlayTwoLaunchesAndDamageTheBucket(Func<string, string> damageText)
    {
        // Both launches have ended by now, so the store opened below reads their finished file.
        // Its save makes that file the previous generation and the damaged text the current one,
        // which is what the recovery cases rely on.
        PlayTwoLaunches();
        var preferences = new FilePreferenceStore(PreferencesFile, new DeviceLog());
        preferences.SetString(SUBMODULE, damageText(preferences.GetString(SUBMODULE)));
        Assert.True(preferences.TrySave());
        return preferences;
    }

    /// <summary>Two launches: the first ends on level 2 with 100 coins, the second on level 3 with 200; answers the install id.</summary>
    private string PlayTwoLaunches()
    {
        // The two launches leave different pairs, (2, 100) and (3, 200), so a later boot shows by
        // its values which launch they come from.
        GameHost host = Boot();
        GameProgressManager.Instance!.OverrideLevel(2);
        SimpleBank.Instance!.OverrideMoney(100);
        string installId = DevicePreferences.GetString("authInstallId");
        host.Quit();
        host = Boot();
        GameProgressManager.Instance!.OverrideLevel(3);
        SimpleBank.Instance!.OverrideMoney(200);
        host.Quit();
        // Disposed and cleared so that the caller can change the files with no host running on
        // them.
        host.Dispose();
        m_host = null;
        return installId;
    }

    private static byte[] Damage(byte[] good, string damage) => damage switch
    {
        "truncated to a third" => good[..(good.Length / 3)],
        "truncated to nothing" => [],
        "zero fill" => new byte[good.Length],
        "appended junk" => [.. good, .. "}}]garbage"u8],
        "flipped structural byte" => Flip(good, good.AsSpan().IndexOf("\"values\""u8)),
        "invalid UTF-8" => Replace(good, "authInstallId"u8, [0xC3, 0x28, 0xFF]),
        "lone surrogate" => Replace(good, "authInstallId"u8, "\\udc00x"u8.ToArray()),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    /// <summary>
    /// Inverts the lowest bit of one byte in a copy. At the opening quote of "values" this turns
    /// 0x22 into 0x23, a # where JSON needs a quote. The index must lie inside the content.
    /// </summary>
    private static byte[] Flip(byte[] content, int at)
    {
        byte[] copy = (byte[])content.Clone();
        copy[at] ^= 0x01;
        return copy;
    }

    /// <summary>
    /// Replaces the first occurrence only, and the new bytes may differ in length. Text that is not
    /// found fails the test, since the case would otherwise run on an undamaged file.
    /// </summary>
    private static byte[] Replace(byte[] content, ReadOnlySpan<byte> what, byte[] with)
    {
        int at = content.AsSpan().IndexOf(what);
        Assert.True(at >= 0, "the text to replace is in the file");
        return [.. content[..at], .. with, .. content[(at + what.Length)..]];
    }

    public static TheoryData<string> Damages =>
    [
        "truncated to a third", "truncated to nothing", "zero fill", "appended junk", "flipped structural byte", "invalid UTF-8", "lone surrogate",
    ];

    /// <summary>
    /// Damage to the whole file must fall back to the previous generation, while damage inside one
    /// entry must keep the current file and lose only what cannot be read. The two outcomes are
    /// told apart by their log lines, and exactly one of them may appear.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedPreferencesBootOnThePreviousGenerationOrTheEntriesThatRead(string damage)
    {
        string installId = PlayTwoLaunches();
        File.WriteAllBytes(PreferencesFile, Damage(File.ReadAllBytes(PreferencesFile), damage));

        Boot();

        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, "Preferences:"));
        // Level and coins are compared as a pair, so a mix of the two launches, such as level 3
        // with 100 coins, fails.
        Assert.Contains((GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money), new[] { (2, 100L), (3, 200L) });
        bool entryDamage = damage is "invalid UTF-8" or "lone surrogate";
        Assert.Equal(entryDamage, m_host!.LoggedAtLeast(LogLevel.Error, "unreadable entries"));
        Assert.Equal(!entryDamage, m_host!.LoggedAtLeast(LogLevel.Warning, "previous generation"));
        // In the entry cases the damage sits on the authInstallId key itself, so the id is only
        // expected back when the whole file was replaced by its earlier generation.
        if (!entryDamage)
        {
            Assert.Equal(installId, DevicePreferences.GetString("authInstallId"));
        }
    }

    /// <summary>
    /// The key store has to be reported as damaged on the first boot and be quiet on the second,
    /// which shows that the first boot left a readable file behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedKeyStoreBootsAndIsRewrittenOnce(string damage)
    {
        PlayTwoLaunches();
        // A third launch stores two keys, so that the file has content to damage and a known
        // value, key-1, to aim at.
        Boot().Device.KeyStore.SetString("authCreationKey", "key-1");
        m_host!.Device.KeyStore.SetString("facebookAccessToken", "token");
        m_host.Quit();
        byte[] good = File.ReadAllBytes(KeyStoreFile);
        // The entry kinds need a text that this file holds. Damage applied to the bare word
        // authInstallId returns just the bad bytes, and these take the place of the value key-1.
        File.WriteAllBytes(KeyStoreFile, damage is "invalid UTF-8" or "lone surrogate" ? Replace(good, "key-1"u8, Damage("authInstallId"u8.ToArray(), damage)) : Damage(good, damage));

        Boot();

        // Progress lives in the preferences, so a damaged key store must not cost the player the
        // level.
        Assert.Equal(3, GameProgressManager.CurrentLevel);
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Error, "Protected key store:"));
        Boot();
        Assert.False(m_host!.LoggedAtLeast(LogLevel.Warning, "Protected key store:"));
    }

    /// <summary>
    /// Columns are the case name, the text made from the good bucket, the expected level and coins,
    /// and a part of the log line. Values are judged one by one: a level given as text is refused
    /// and reads 0, while the 9 coins beside it are kept. A level above the limit is lowered to
    /// SavedRange.MAX_LEVEL, but a negative one becomes 0. The bomb is 64 &lt;&lt; 20 spaces,
    /// 67,108,864 characters that pack into very little.
    /// </summary>
    public static TheoryData<string, Func<string, string>, int, long, string> BucketDamages => new()
    {
        { "a gzip bomb", _ => Envelope(new string(' ', 64 << 20)), 0, 0, "more than" },
        { "marked not compressed", _ => "{\"compressed\":false, \"progress_manager_level\":4, \"simple_bank_money\":\"7\"}", 4, 7, "not compressed" },
        { "empty text", _ => "", 0, 0, "empty text" },
        { "a plain table", _ => "{\"progress_manager_level\":5}", 5, 0, "plain table" },
        { "not JSON", text => text[..(text.Length / 2)], 0, 0, "could not be read" },
        { "data not Base64", _ => "{\"version\":\"1\", \"compressed\":true, \"data\":\"@@@\"}", 0, 0, "could not be read" },
        { "a level as text", _ => Envelope("{\"progress_manager_level\":\"5\", \"simple_bank_money\":\"9\"}"), 0, 9, "is a String, not a whole number" },
        { "the largest level", _ => Envelope("{\"progress_manager_level\":2147483647}"), SavedRange.MAX_LEVEL, 0, "level 2147483647 is above 1000000000" },
        { "a negative level", _ => Envelope("{\"progress_manager_level\":-4}"), 0, 0, "level -4 is outside" },
        { "a negative bank", _ => Envelope("{\"progress_manager_level\":2, \"simple_bank_money\":\"-50\"}"), 2, 0, "bank balance -50 is outside" },
    };

    [Theory]
    [MemberData(nameof(BucketDamages))]
    public void ADamagedBucketIsReadOrRefusedWithALogLine(string damage, Func<string, string> damageText, int level, long coins, string logged)
    {
        // The name serves as the label of the case in the test results; the damage itself comes
        // from damageText.
        Assert.NotNull(damage);
        FilePreferenceStore preferences = PlayTwoLaunchesAndDamageTheBucket(damageText);

        // No earlier generation to recover a refused bucket from.
        File.Delete(preferences.PreviousFilePath);
        Boot();

        Assert.Equal(level, GameProgressManager.CurrentLevel);
        Assert.Equal(coins, SimpleBank.Instance!.Money);
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, logged), "the log names the damage: " + logged);
    }

    /// <summary>
    /// Damage that leaves no table to read at all, so the bucket must come from the earlier
    /// generation. Most texts also appear in BucketDamages, where that generation is deleted and
    /// the same damage ends at level 0.
    /// </summary>
    public static TheoryData<string, Func<string, string>> RefusedBucketDamages => new()
    {
        { "not JSON", text => text[..(text.Length / 2)] },
        { "data not Base64", _ => "{\"version\":\"1\", \"compressed\":true, \"data\":\"@@@\"}" },
        { "a flipped byte in the packed data", FlipPackedData },
        { "empty text", _ => "" },
        { "a gzip bomb", _ => Envelope(new string(' ', 64 << 20)) },
    };

    [Theory]
    [MemberData(nameof(RefusedBucketDamages))]
    public void ABucketThatCannotBeReadIsRecoveredFromThePreviousGenerationAndWrittenBack(string damage, Func<string, string> damageText)
    {
        Assert.NotNull(damage);
        // After this the current file holds the damaged bucket and the previous generation the
        // second launch's good one, hence the expected (3, 200).
        PlayTwoLaunchesAndDamageTheBucket(damageText);

        Boot();

        Assert.Equal((3, 200L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, $"Save bucket \"{SUBMODULE}\" could not be read"));
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, "it is restored from the previous generation of the preferences file"));
        Assert.False(m_host!.LoggedAtLeast(LogLevel.Warning, "starts empty"));

        // A save of the preferences alone, as the economy journal makes, already keeps the recovered table.
        DevicePreferences.Save();
        string previousGeneration = m_host!.Device.Preferences.PreviousFilePath;
        // Disposed without Quit, and then the previous generation is deleted, so the next boot can
        // find the values only in the file that the save above wrote.
        m_host.Dispose();
        m_host = null;
        File.Delete(previousGeneration);
        Boot();
        Assert.Equal((3, 200L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
        // The absence of a bucket warning shows that the recovered table was stored readable, not
        // recovered a second time.
        Assert.False(m_host!.LoggedAtLeast(LogLevel.Warning, "Save bucket"));
    }

    /// <summary>
    /// Envelopes that are valid JSON but contradict themselves: the flag says not compressed while
    /// packed data, an empty data text or no progress value stands beside it. Read as a plain table
    /// they would give a player with no progress, so they must count as damage.
    /// </summary>
    public static TheoryData<string, Func<string, string>> DamagedEnvelopes => new()
    {
        { "marked not compressed over its packed data", text => Regex.Replace(text, "\"compressed\"\\s*:\\s*true", "\"compressed\":false") },
        { "marked not compressed with a data text", _ => "{\"version\":\"1.2.0.927\", \"compressed\":false, \"data\":\"\"}" },
        { "marked not compressed with the envelope's keys alone", _ => "{\"version\":\"1.2.0.927\", \"compressed\":false}" },
    };

    [Theory]
    [MemberData(nameof(DamagedEnvelopes))]
    public void AnEnvelopeThatDoesNotHoldWhatItSaysIsRestoredFromThePreviousGenerationWithAnError(string damage, Func<string, string> damageText)
    {
        Assert.NotNull(damage);
        PlayTwoLaunchesAndDamageTheBucket(damageText);

        Boot();

        Assert.Equal((3, 200L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
        // Level and both phrases are matched on the same line, so two unrelated messages cannot
        // satisfy the check together.
        Assert.Contains(m_host!.LogLines, line => line.Level == LogLevel.Error
            && line.Message.Contains($"Save bucket \"{SUBMODULE}\" is damaged", StringComparison.Ordinal)
            && line.Message.Contains("restored from the previous generation of the preferences file", StringComparison.Ordinal));
        // The preferences must hold a compressed envelope again after the boot, not the text that
        // was marked as uncompressed.
        Assert.Matches("\"compressed\"\\s*:\\s*true", DevicePreferences.GetString(SUBMODULE));
    }

    /// <summary>
    /// The flag tells whether the bucket should come back. A loss without a deletion is undone; a
    /// deletion must hold even where the previous generation still has the bucket.
    /// </summary>
    public static TheoryData<string, bool> MissingBuckets => new()
    {
        { "lost from an intact file", true },
        { "deleted", false },
        { "deleted by a save cut short before it dropped the previous generation", false },
        { "cleared with every preference", false },
        { "cleared by a save cut short before it dropped the previous generation", false },
    };

    [Theory]
    [MemberData(nameof(MissingBuckets))]
    public void ABucketLostFromThePreferencesIsRestoredWithAWarningAndADeletedOneStaysDeleted(string how, bool restored)
    {
        PlayTwoLaunches();

        // One more save, so that the previous generation is the second launch's last file.
        var preferences = new FilePreferenceStore(PreferencesFile, new DeviceLog());
        preferences.SetInt("unrelated", 1);
        Assert.True(preferences.TrySave());
        // Kept so that the cut-short cases can put it back after the deletion is saved, which
        // gives a current file without the bucket beside an older one that still has it.
        byte[] previousBeforeDeletion = File.ReadAllBytes(preferences.PreviousFilePath);
        if (how == "lost from an intact file")
        {
            JsonNode file = JsonNode.Parse(File.ReadAllBytes(PreferencesFile))!;
            // Editing the JSON directly bypasses the store, so the entry vanishes without
            // DeleteKey or DeleteAll having been called. That is the difference between lost and
            // deleted.
            Assert.True(file["values"]!.AsObject().Remove(SUBMODULE));
            File.WriteAllText(PreferencesFile, file.ToJsonString());
        }
        else
        {
            if (how.StartsWith("cleared", StringComparison.Ordinal))
            {
                preferences.DeleteAll();
            }
            else
            {
                preferences.DeleteKey(SUBMODULE);
            }

            Assert.True(preferences.TrySave());
            if (how.Contains("cut short", StringComparison.Ordinal))
            {
                File.WriteAllBytes(preferences.PreviousFilePath, previousBeforeDeletion);
            }
        }

        Boot();

        Assert.Equal(restored ? (3, 200L) : (0, 0L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
        Assert.Equal(restored, m_host!.Logged(LogLevel.Warning, $"Save bucket \"{SUBMODULE}\" is missing from the preferences file, though it was never deleted; it is restored from the previous generation"));
        // A deleted bucket must cause no bucket warning of any wording, not merely lack the
        // message above.
        Assert.Equal(restored, m_host!.LoggedAtLeast(LogLevel.Warning, "Save bucket"));
    }

    /// <summary>
    /// What stands at the previous generation's path while the current bucket is unreadable. The
    /// last two are not regular files: a plain read could wait forever on the FIFO and would find
    /// no end in /dev/zero.
    /// </summary>
    public static TheoryData<string> UnreadablePreviousGenerations =>
        ["the same damage", "a corrupt file", "no file", "no such bucket", "a FIFO", "a link to /dev/zero"];

    [Theory]
    [MemberData(nameof(UnreadablePreviousGenerations))]
    public void ABucketThatNeitherGenerationCanReadStartsEmptyAndTheLogSaysSo(string previous)
    {
        PlayTwoLaunches();
        var preferences = new FilePreferenceStore(PreferencesFile, new DeviceLog());
        // The first 40 characters cut the envelope short, so it no longer parses. The saved text
        // has to be at least that long, or the slice throws.
        string damaged = preferences.GetString(SUBMODULE)[..40];
        preferences.SetString(SUBMODULE, damaged);
        Assert.True(preferences.TrySave());
        switch (previous)
        {
            case "the same damage":
                // A second save moves the file with the damaged bucket to the previous generation.
                // The added space makes the new value differ from the stored one while it stays
                // just as unreadable.
                preferences.SetString(SUBMODULE, damaged + " ");
                Assert.True(preferences.TrySave());
                break;
            case "a corrupt file":
                File.WriteAllBytes(preferences.PreviousFilePath, "{\"format\":"u8.ToArray());
                break;
            case "no file":
                File.Delete(preferences.PreviousFilePath);
                break;
            case "a FIFO":
                File.Delete(preferences.PreviousFilePath);
                Fifos.Make(preferences.PreviousFilePath);
                break;
            case "a link to /dev/zero":
                File.Delete(preferences.PreviousFilePath);
                File.CreateSymbolicLink(preferences.PreviousFilePath, "/dev/zero");
                break;
            default:
                // Covers "no such bucket": the previous file is opened as a store of its own and
                // loses just this entry, so it stays readable but has nothing to offer.
                var older = new FilePreferenceStore(preferences.PreviousFilePath, new DeviceLog());
                older.DeleteKey(SUBMODULE);
                Assert.True(older.TrySave());
                break;
        }

        // Two of the cases could block or never end a read, so the boot runs under a time limit.
        Within(preferences.PreviousFilePath, () => Boot());

        Assert.Equal((0, 0L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, $"Save bucket \"{SUBMODULE}\" could not be read"));
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, "the previous generation of the preferences file holds no readable copy; it starts empty"));
        // The file itself is reported only where it cannot be read as preferences. A missing file,
        // a missing entry or an equally damaged bucket gives the bucket messages alone.
        Assert.Equal(previous is "a corrupt file" or "a FIFO" or "a link to /dev/zero", m_host!.LoggedAtLeast(LogLevel.Warning, "Preferences: the previous generation"));
    }

    /// <summary>
    /// Failing to learn a file's type must not count as finding a bad file. The boot has to read
    /// the stored files all the same, and leave them so that a boot without the refusal reads them
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(5)]
    [InlineData(12)]
    public void WhereTheTypeOfAFileCannotBeLearnedTheBootContinuesFromItsLevelAndSoDoesALaterPlainBoot(int error)
    {
        string installId = PlayTwoLaunches();

        // The refusal covers the launch inside this block, including its quit; the boot after it
        // runs with type calls working.
        using (DataFileReader.RefuseTypeCall(error))
        {
            GameHost host = Boot();

            Assert.Equal((3, 200L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
            Assert.Equal(installId, DevicePreferences.GetString("authInstallId"));
            Assert.NotEmpty(LevelManager.instance!.m_levels);
            // One line for the whole launch is expected, although several stored files are read.
            Assert.Single(host.LogLines, line => line.Message.Contains("not told apart", StringComparison.Ordinal));
            Assert.False(host.LoggedAtLeast(LogLevel.Error, "cannot be"), "no stored file was taken for unreadable");
            host.Quit();
        }

        Boot();

        Assert.Equal((3, 200L), (GameProgressManager.CurrentLevel, SimpleBank.Instance!.Money));
        Assert.Equal(installId, DevicePreferences.GetString("authInstallId"));
        Assert.NotEmpty(LevelManager.instance!.m_levels);
        Assert.False(LevelManager.instance.IsWaitingForLevels);
    }

    [Fact]
    public void APreferencesFileThatIsALoopOfLinksIsKeptAsideAndTheBootGoesOnFromThePreviousGenerationWithItsPlayer()
    {
        PlayTwoLaunches();
        var stored = new FilePreferenceStore(PreferencesFile, new DeviceLog());
        stored.SetString("authPlayerId", "player-7");
        // Two saves are needed: the first writes the player id to the current file, and the second
        // moves that file to the previous generation. With one save the id would be lost together
        // with the file deleted below.
        Assert.True(stored.TrySave());
        stored.SetInt("saves", 2);
        Assert.True(stored.TrySave());
        string installId = stored.GetString("authInstallId");

        // A loop of links cannot be opened, by any user.
        File.Delete(PreferencesFile);
        // The target is the link's own name, resolved in the same folder, so following it leads
        // back to itself.
        File.CreateSymbolicLink(PreferencesFile, FilePreferenceStore.FileName);

        GameHost host = Boot();

        Assert.Equal("player-7", DevicePreferences.GetString("authPlayerId"));
        Assert.Equal(installId, DevicePreferences.GetString("authInstallId"));
        Assert.True(host.LoggedAtLeast(LogLevel.Error, PreferencesFile + " passes through more than"));
        Assert.True(host.LoggedAtLeast(LogLevel.Warning, "the values come from the previous generation"));
        host.Quit();

        // The loop is kept where the log says, and the save wrote a new file beside it.
        Assert.Equal(FilePreferenceStore.FileName, new FileInfo(PreferencesFile + StoredFiles.RefusedSuffix).LinkTarget);
        Assert.Null(new FileInfo(PreferencesFile).LinkTarget);
        Assert.Equal("player-7", new FilePreferenceStore(PreferencesFile, new DeviceLog()).GetString("authPlayerId"));
    }

    /// <summary>
    /// Things that can stand at the snapshot's path without being an acceptable file. The last
    /// points at perfectly good content, so it must be refused for where it leads and not for what
    /// it holds.
    /// </summary>
    public static TheoryData<string> RefusedSnapshots => ["a FIFO", "a folder", "a loop of links", "a link out of the folder"];

    [Theory]
    [MemberData(nameof(RefusedSnapshots))]
    public void WhatIsNoSnapshotFileAtTheCurrentGenerationIsMovedAsideAndTheNextWriteGoesAhead(string kind)
    {
        // A launch that quits leaves a genuine snapshot, whose bytes then go to the previous slot
        // while the current path is freed for the obstacle.
        Boot().Quit();
        string current = PersistentFile(ServerCache.GZIP_FILE + "1");
        string previous = PersistentFile(ServerCache.GZIP_FILE + "2");
        byte[] good = File.ReadAllBytes(current);
        File.Delete(current);
        File.WriteAllBytes(previous, good);
        // Lies outside the data folder and has a random name, so runs do not meet each other's
        // file.
        string outside = Path.Combine(Path.GetTempPath(), "mirovan-outside-" + Guid.NewGuid().ToString("N"));
        switch (kind)
        {
            case "a FIFO":
                Fifos.Make(current);
                break;
            case "a folder":
                Directory.CreateDirectory(current);
                break;
            case "a loop of links":
                File.CreateSymbolicLink(current, Path.GetFileName(current));
                break;
            default:
                File.WriteAllBytes(outside, good);
                File.CreateSymbolicLink(current, outside);
                break;
        }

        try
        {
            GameHost host = null!;
            // Opening a FIFO for reading blocks until a writer comes, so the boot runs under
            // Within's limit; the host is handed out through the captured variable.
            Within(current, () => host = Boot());
            host.StepFrames(60);
            Assert.NotEmpty(LevelManager.instance!.m_levels);
            Corvane.Server!.WriteOutCache();
            host.Quit();

            Assert.True(host.LoggedAtLeast(LogLevel.Warning, "The cache snapshot " + ServerCache.GZIP_FILE + "1 is not read"));
            // A folder is moved aside under another suffix than a file or link, so the expected
            // name depends on the case.
            Assert.True(StoredFiles.IsTaken(current + (kind == "a folder" ? StoredFiles.FolderSuffix : StoredFiles.RefusedSuffix)), "what stood there is kept aside");
            // The obstacle must not be rotated into the previous slot, where it would replace the
            // last good snapshot.
            Assert.Equal(good, File.ReadAllBytes(previous));

            // The next launch finds a snapshot written in its place and reads it with nothing to report.
            Assert.NotNull(CacheSnapshotFile.Unframe(File.ReadAllBytes(current)));
            host = Boot();
            host.StepFrames(60);
            Assert.Equal(0, host.ErrorCount);
            Assert.False(host.LoggedAtLeast(LogLevel.Warning, "snapshot"));
        }
        finally
        {
            // Needed because this file is not in the folder that Dispose deletes. File.Delete does
            // nothing when the file is absent, as in the other three cases.
            File.Delete(outside);
        }
    }

    /// <summary>
    /// A read that fails for the moment says nothing about the content, so both generations must
    /// keep their bytes through a launch that even asks for a write. Compare the refused kinds
    /// above, which are moved aside.
    /// </summary>
    [Fact]
    public void ASnapshotThatCannotBeReadNowIsNeitherDeletedNorReplacedAndHaltsTheLaunch()
    {
        Boot().Quit();
        string current = PersistentFile(ServerCache.GZIP_FILE + "1");
        string previous = PersistentFile(ServerCache.GZIP_FILE + "2");
        byte[] good = File.ReadAllBytes(current);
        File.WriteAllBytes(previous, good);
        m_host!.Dispose();
        m_host = null;

        GameHost host;
        // Opening the current snapshot fails only within this block, which spans the boot, the
        // explicit write and the quit, so none of these may touch the files.
        using (DataFileReader.FailOpen(5, current))
        {
            host = Boot();
            host.StepFrames(60);
            Corvane.Server!.WriteOutCache();
            host.Quit();
        }

        // Halt names the path that stopped the launch; after a launch that reads the file it must
        // be null.
        Assert.Equal(current, host.Device.StoredFiles.Halt?.Path);
        Assert.Equal(good, File.ReadAllBytes(current));
        Assert.Equal(good, File.ReadAllBytes(previous));

        // Readable again, it is read and written as before.
        host = Boot();
        Corvane.Server!.WriteOutCache();
        host.Quit();
        Assert.Null(host.Device.StoredFiles.Halt);
        // Different bytes show that writing works again, so the unchanged bytes above were due to
        // the halt.
        Assert.NotEqual(good, File.ReadAllBytes(current));
        Assert.Equal(good, File.ReadAllBytes(previous));
    }

    /// <summary>
    /// A snapshot saved without the shipped documents would be read by later launches as if
    /// complete, so with the shipped one unreadable nothing may be written.
    /// </summary>
    [Fact]
    public void AShippedSnapshotThatCannotBeReadLeavesNoSnapshotBuiltWithoutIt()
    {
        // The test breaks a shipped file, so it works on a copy inside its own folder and leaves
        // the resources that other tests read untouched.
        string resources = Path.Combine(m_folder, "resources");
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), resources);
        // Single throws unless exactly one file matches, so a renamed or doubled snapshot fails
        // here and not in a misleading assertion later.
        string baked = Directory.GetFiles(Path.Combine(resources, "Configs"), "pellix_cache_serialized.*").Single();
        File.Delete(baked);
        File.CreateSymbolicLink(baked, Path.GetFileName(baked));

        GameHost host = Boot(resources);
        host.StepFrames(60);
        Corvane.Server!.WriteOutCache();
        host.Quit();

        Assert.True(host.LoggedAtLeast(LogLevel.Error, "The shipped cache snapshot"));
        Assert.False(File.Exists(PersistentFile(ServerCache.GZIP_FILE + "1")), "a snapshot without the shipped documents was written");
    }

    /// <summary>
    /// Copies a tree in two passes: all folders first, because File.Copy does not create missing
    /// ones, then the files. It does not overwrite, so the target must not already hold a file of
    /// the same relative name.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string folder in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, folder)));
        }

        // The loop above creates only subfolders, and with them their parent; a source without
        // subfolders still needs its root.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    /// <summary>
    /// Paths relative to the data folder; the test puts a FIFO in place of one of them at a time.
    /// </summary>
    public static TheoryData<string> FilesReadAtBoot =>
    [
        FilePreferenceStore.FileName, ProtectedKeyStore.FileName, "persistent/qtpp", "persistent/pellix_cache.dat.gz1",
        "persistent/WebResourcesCachedList",
    ];

    [Theory]
    [MemberData(nameof(FilesReadAtBoot))]
    public void AFifoWhereAStoredFileBelongsIsNotOpenedAndTheBootGoesOnWithALogLine(string file)
    {
        // Two launches leave the other stored files in place, so only the replaced one is out of
        // order.
        PlayTwoLaunches();
        string path = Path.Combine(m_folder, file);
        File.Delete(path);
        Fifos.Make(path);

        Within(path, () => Boot());

        Assert.NotNull(GameProgressManager.Instance);
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, path + " is a FIFO, not a regular file"), "the log names the FIFO");
    }

    /// <summary>
    /// Runs <paramref name="play"/> (a boot, frames) on a worker, so that a read blocked on a FIFO at
    /// <paramref name="fifo"/> fails the test instead of hanging it; the FIFO is then opened for writing, which lets
    /// the blocked read end.
    /// </summary>
    private static void Within(string fifo, Action play)
    {
        TimeSpan budget = TimeSpan.FromSeconds(60);
        Task task = Task.Run(play);
        // Wait returns false when the time runs out; an exception thrown by the play is rethrown
        // here and fails the test.
        if (!task.Wait(budget))
        {
            // Opening and closing the write end gives the blocked reader an end of file. That open
            // waits itself while no reader is there, so it also runs on a worker with the same
            // limit.
            Task.Run(() => new FileStream(fifo, FileMode.Open, FileAccess.Write).Dispose()).Wait(budget);
            Assert.Fail($"the game did not go on within {budget.TotalSeconds} s: it blocked on {fifo}");
        }

        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Server data passes through the same size limit as stored data. With 2000 letters the table
    /// is 2016 bytes and is refused whole; with 900 it is 916 bytes, under 1024, and is read.
    /// </summary>
    [Fact]
    public void BucketDataFromTheServerIsInflatedOnlyUpToTheBucketLimit()
    {
        Boot();
        // Lowered only after the boot, so that a small text is enough to exceed it and the boot's
        // own bucket is not affected.
        InflationLimits.BucketBytes = 1024;
        var bucket = new BucketGameplay();
        bucket.HandleServerData(Envelope("{\"first_qte\":\"" + new string('x', 2000) + "\"}"));
        Assert.Empty(bucket.GetData());
        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, "more than 1024 bytes"));

        bucket.HandleServerData(Envelope("{\"first_qte\":\"" + new string('x', 900) + "\"}"));
        Assert.Equal(900, ((string)bucket.GetData()["first_qte"]!).Length);
    }

    /// <summary>
    /// Columns are the case name, the file's text, the expected run count and a part of the
    /// warning, empty where none is required. The invalid UTF-8 case is proper Base64 of the bytes
    /// 7B C3 28 7D, yet gets the same message as text that is no Base64. The quit time of 1e300 is
    /// refused by itself, and the 4 runs beside it stay.
    /// </summary>
    public static TheoryData<string, string, int, string> ProgressDamages => new()
    {
        { "not Base64", "@@@", 0, "not Base64" },
        { "not JSON", Convert.ToBase64String("{\"globalLevelDoneCount\":"u8), 0, "holds no progress record" },
        { "invalid UTF-8", Convert.ToBase64String([0x7B, 0xC3, 0x28, 0x7D]), 0, "not Base64" },
        { "lone surrogate", Convert.ToBase64String("{\"globalLevelDoneCount\":3,\"destroyedExplosives\":[],\"tutorialDone\":true,\"x\":\"\\ud800\"}"u8), 3, "" },
        { "negative counter", Convert.ToBase64String("{\"globalLevelDoneCount\":-5,\"bestDistance\":-1,\"destroyedExplosives\":[3,-1]}"u8), 0, "run counter -5 is outside" },
        { "largest counter", Convert.ToBase64String("{\"globalLevelDoneCount\":2147483647}"u8), 0, "run counter 2147483647 is outside" },
        { "huge quit time", Convert.ToBase64String("{\"globalLevelDoneCount\":4,\"appQuitTime\":1e300}"u8), 4, "outside the calendar" },
    };

    [Theory]
    [MemberData(nameof(ProgressDamages))]
    public void ADamagedProgressFileBootsWithANewOrCheckedRecord(string damage, string content, int runs, string logged)
    {
        Assert.NotNull(damage);
        // One full launch first, so that the folders exist and the other stored files are sound.
        Boot().Quit();
        File.WriteAllText(PersistentFile("qtpp"), content);

        Boot();

        PlayerProgress progress = GameManager.instance!.Progress;
        Assert.Equal(runs, progress.globalLevelDoneCount);
        // These hold for all the cases; the negative counter case puts them to the test with a
        // best distance of -1 and an explosive id of -1.
        Assert.True(progress.bestDistance >= 0f);
        Assert.DoesNotContain(progress.destroyedExplosives, id => id < 0);
        if (logged.Length > 0)
        {
            Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, logged), "the log names the damage: " + logged);
        }
    }

    /// <summary>
    /// Damage of two sorts: bytes that no longer form a proper file, and the two graphs, which are
    /// framed properly and go wrong only when their objects are followed.
    /// </summary>
    public static TheoryData<string> SnapshotDamages =>
    [
        "bad CRC", "truncated", "huge length prefix", "a self-referencing graph", "a doubling graph", "zero fill",
    ];

    [Theory]
    [MemberData(nameof(SnapshotDamages))]
    public void ADamagedSnapshotFallsBackAndTheLevelsStillLoad(string damage)
    {
        Boot().Quit();
        string snapshot = PersistentFile(ServerCache.GZIP_FILE + "1");
        byte[] good = File.ReadAllBytes(snapshot);
        // The flip changes one bit in the sixth byte from the end. The length prefix case
        // overwrites the first four bytes with FF FF FF 7F, which is 2147483647 as a little-endian
        // integer, while the file keeps its size. The last arm takes the doubling graph.
        File.WriteAllBytes(snapshot, damage switch
        {
            "bad CRC" => Flip(good, good.Length - 6),
            "truncated" => good[..(good.Length / 2)],
            "huge length prefix" => [0xFF, 0xFF, 0xFF, 0x7F, .. good[4..]],
            "zero fill" => new byte[good.Length],
            "a self-referencing graph" => Framed(SelfReferencingRoot()),
            _ => Framed(DoublingRoot(40)),
        });

        Boot();

        Assert.True(m_host!.LoggedAtLeast(LogLevel.Warning, "snapshot"), "the log names the refused snapshot");
        // Levels must be there even though the snapshot was refused, and the manager must not be
        // left waiting for them.
        Assert.NotEmpty(LevelManager.instance!.m_levels);
        Assert.False(LevelManager.instance.IsWaitingForLevels);
    }

    /// <summary>The bucket text with one Base64 digit in the middle of its packed data changed.</summary>
    private static string FlipPackedData(string text)
    {
        // Group 1 is the Base64 text between the quotes, so its index and length locate a digit
        // inside the data and not in the other keys.
        Match data = Regex.Match(text, "\"data\"\\s*:\\s*\"([^\"]+)\"");
        Assert.True(data.Success, "the bucket text has packed data");
        int at = data.Groups[1].Index + (data.Groups[1].Length / 2);
        // An A becomes B and any other digit becomes A, so the text really changes. It keeps its
        // length and alphabet, which leaves the JSON and the Base64 readable and puts the damage
        // in the packed bytes.
        return text[..at] + (text[at] == 'A' ? 'B' : 'A') + text[(at + 1)..];
    }

    /// <summary>
    /// Wraps a table text as a compressed bucket, so that a case can choose the content and have
    /// the envelope itself be in order. The table need not be JSON; the bomb passes only spaces.
    /// </summary>
    private static string Envelope(string table)
    {
        var envelope = new OrderedDictionary
        {
            [BucketBase.KEY_VERSION] = "1.2.0.927",
            [BucketBase.KEY_COMPRESSED] = true,
            [BucketBase.KEY_DATA] = Compression.CompressStringGZip(table),
        };
        return JsonSerializer.JsonEncode(envelope, false)!;
    }

    /// <summary>
    /// Describes the snapshot's root object with one member, an object array, under the names the
    /// serializer uses. Both malformed graphs hang from it.
    /// </summary>
    private static NrbfClass RootClass(string member) =>
        new(SnapshotCatalogue.ROOT_NAME, CacheSnapshotSerializer.LIBRARY, [member], [NrbfMemberType.ObjectArray]);

    private static NrbfObject SelfReferencingRoot()
    {
        var elements = new object?[1];
        var array = new NrbfArray(NrbfMemberType.Object, elements);
        // Set after the array exists, because the element is the array itself; a reader that
        // follows elements without remembering where it has been would never finish.
        elements[0] = array;
        return new NrbfObject(RootClass("m_cachedObjects"), array);
    }

    /// <summary>
    /// Builds a small graph that is enormous when expanded. Both slots of an array point at the
    /// same next array, so 40 links make 41 arrays, but walking them as a tree reaches 2^41 leaves,
    /// about 2.2 million million.
    /// </summary>
    private static NrbfObject DoublingRoot(int links)
    {
        var last = new NrbfArray(NrbfMemberType.Object, new object?[] { "leaf", "leaf" });
        for (int i = 0; i < links; i++)
        {
            last = new NrbfArray(NrbfMemberType.Object, new object?[] { last, last });
        }

        return new NrbfObject(RootClass("m_cachedObjects"), last);
    }

    /// <summary>
    /// Writes the graph and frames it with the game's own CacheSnapshotFile, so the fault lies in
    /// the object graph and not in the frame around it.
    /// </summary>
    private static byte[] Framed(NrbfObject root)
    {
        var serialised = new MemoryStream();
        NrbfGraphWriter.Write(root, serialised);
        return CacheSnapshotFile.Frame(serialised, 0);
    }
}
