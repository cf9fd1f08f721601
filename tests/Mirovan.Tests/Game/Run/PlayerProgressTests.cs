/*
 * Checks how the player's progress record is saved, read back and recovered when its file is
 * missing, damaged, too large, blocked or unreadable for now. Most tests put something at the path
 * that RunHost gives, call PlayerProgressHelper, then look at the returned record, the file and
 * what was set aside beside it. Content that cannot be used yields a new record that is written at
 * once, while a file that merely fails to open must stay untouched. Relaunch stands for a quit
 * followed by a new start, so it also shows what survives on disk.
 */
using System.Text;
using System.Text.Json;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class PlayerProgressTests : IDisposable
{
    /// <summary>
    /// The order in which the stored JSON must list its keys; PlainNewRecord spells out the same
    /// order.
    /// </summary>
    private static readonly string[] FieldOrder =
    [
        "globalLevelDoneCount", "tutorialDone", "bestDistance", "musicOn", "sfxOn", "hapticOn", "appQuitTime",
        "finishedTutorials", "destroyedExplosives",
    ];

    private readonly RunHost m_run = new();

    /// <summary>
    /// Contents that decode to no record. The last three are Base64 of a JSON array, of an object
    /// that lacks its closing brace, and of bytes that are not UTF-8, since 0xC3 must be followed
    /// by a continuation byte and 0x28 is none.
    /// </summary>
    public static TheoryData<string> NotARecord => new()
    {
        "",
        "   ",
        "not base64 at all!",
        "%%%%",
        Convert.ToBase64String(Encoding.UTF8.GetBytes("[1, 2, 3]")),
        Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"globalLevelDoneCount\": 4")),
        Convert.ToBase64String([0xC3, 0x28, 0xA0, 0xA1]),
    };

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void TheFileHoldsTheBase64OfTheRecordsJsonWithItsFieldsInOrder()
    {
        var record = new PlayerProgress { globalLevelDoneCount = 7, tutorialDone = true, bestDistance = 12.5f, appQuitTime = 1000000d };
        // The repeated id shows that the list is stored as it stands, with duplicates and order
        // kept.
        record.destroyedExplosives.AddRange([3, 3, 1]);

        PlayerProgressHelper.SavePlayerProgress(record);

        string content = File.ReadAllText(m_run.ProgressFile);
        Assert.DoesNotContain('\n', content);
        JsonElement stored = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(content))).RootElement;
        Assert.Equal(FieldOrder, stored.EnumerateObject().Select(member => member.Name));
        Assert.Equal(7, stored.GetProperty("globalLevelDoneCount").GetInt32());
        Assert.True(stored.GetProperty("tutorialDone").GetBoolean());
        Assert.Equal(12.5, stored.GetProperty("bestDistance").GetDouble());
        Assert.True(stored.GetProperty("hapticOn").GetBoolean());
        Assert.Equal([3, 3, 1], stored.GetProperty("destroyedExplosives").EnumerateArray().Select(id => id.GetInt32()));
    }

    [Fact]
    public void ARecordReadsBackWithItsQuitDateRebuilt()
    {
        var record = new PlayerProgress { appQuitTime = 1000000d, finishedTutorials = 2, sfxOn = false };
        record.destroyedExplosives.AddRange([5, 2, 5, 8]);
        PlayerProgressHelper.SavePlayerProgress(record);

        PlayerProgress read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        // Reading restores only the stored minutes; the date is derived from them by FillData, so
        // it has to be called first.
        read.FillData();

        // 1,000,000 minutes are 694 days and 640 minutes. Counted from 1 January of year 1, 365
        // days reach year 2 and the other 329 reach 26 November, at 10:40.
        Assert.Equal(new DateTime(2, 11, 26, 10, 40, 0), read.appQuitDateTime);
        Assert.Equal([5, 2, 5, 8], read.destroyedExplosives);
        Assert.Equal(2, read.finishedTutorials);
        Assert.False(read.sfxOn);
        Assert.True(read.musicOn);
    }

    [Fact]
    public void AMissingFileGivesANewRecordWrittenAtOnce()
    {
        File.Delete(m_run.ProgressFile);

        PlayerProgress read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal(0, read.globalLevelDoneCount);
        // Nothing was saved by the test, so the text on disk can only come from the read itself.
        Assert.Equal(PlainNewRecord(), m_run.ReadProgressJson());
    }

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void AnUnreadableFileGivesANewRecordWrittenAtOnceAndKeepsItsContentAside(string content)
    {
        m_run.WriteProgressFile(content);

        PlayerProgress read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        Assert.Equal(0, read.globalLevelDoneCount);
        Assert.True(read.musicOn);
        Assert.Equal(PlainNewRecord(), m_run.ReadProgressJson());
        string copy = m_run.ProgressFile + PlayerProgressHelper.CORRUPT_SUFFIX;
        // Blank content holds nothing worth keeping, so no copy is expected for it.
        if (string.IsNullOrWhiteSpace(content))
        {
            Assert.False(File.Exists(copy));
        }
        else
        {
            Assert.Equal(content, File.ReadAllText(copy));
        }
    }

    [Fact]
    public void AFileAboveTheCapIsKeptAsideUnreadAndTheGameStartsOnANewRecord()
    {
        // A sound record, only far longer than the game ever writes: its ids alone pass the cap.
        var huge = new PlayerProgress { globalLevelDoneCount = 41, destroyedExplosives = [.. Enumerable.Range(0, 700_000)] };
        // The 700,000 ids make about 4.8 million characters of JSON, which Base64 lengthens by a
        // third to about 6.4 million bytes.
        PlayerProgressHelper.SavePlayerProgress(huge);
        byte[] stored = File.ReadAllBytes(m_run.ProgressFile);
        // Guards the setup: if the cap were raised above this size, the rest would test an
        // ordinary read.
        Assert.True(stored.Length > PlayerProgressHelper.MAX_FILE_BYTES);
        m_run.Relaunch();

        GameManager manager = RunHost.NewGameManager();

        Assert.Equal(0, manager.Progress.globalLevelDoneCount);
        Assert.Empty(manager.Progress.destroyedExplosives);
        Assert.True(m_run.LoggedAtLeast(LogLevel.Warning, $"holds more than the {PlayerProgressHelper.MAX_FILE_BYTES} bytes"));
        string aside = m_run.ProgressFile + PlayerProgressHelper.TOO_LARGE_SUFFIX;
        // Comparing raw bytes shows that the large file was moved or copied whole, not decoded and
        // encoded again.
        Assert.Equal(stored, File.ReadAllBytes(aside));
        Assert.Equal(PlainNewRecord(), m_run.ReadProgressJson());

        // The quit saves the new record; it and later launches leave the kept file alone and do not report it again.
        manager.Progress.globalLevelDoneCount = 1;
        m_run.Relaunch();
        Assert.Equal(1, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().globalLevelDoneCount);
        // The same warning was logged before the relaunch, so this check relies on the log
        // starting anew with each launch.
        Assert.False(m_run.LoggedAtLeast(LogLevel.Warning, "holds more than"));
        Assert.Equal(stored, File.ReadAllBytes(aside));
    }

    [Fact]
    public void AFolderWhereTheFileBelongsIsMovedAsideOnceWithItsContents()
    {
        // A folder cannot be created while a file holds the name.
        File.Delete(m_run.ProgressFile);
        Directory.CreateDirectory(m_run.ProgressFile);
        File.WriteAllText(Path.Combine(m_run.ProgressFile, "note.txt"), "mine");

        PlayerProgress read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        read.globalLevelDoneCount = 3;
        PlayerProgressHelper.SavePlayerProgress(read);
        // The read meets the folder and the save follows it, yet only one report is allowed.
        Assert.Single(m_run.Host.LogLines, line => line.Message.Contains(m_run.ProgressFile + " is a folder, not a regular file", StringComparison.Ordinal));
        m_run.Relaunch();

        Assert.Equal(3, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().globalLevelDoneCount);
        Assert.False(m_run.LoggedAtLeast(LogLevel.Warning, "folder"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(m_run.ProgressFile + PlayerProgressHelper.FOLDER_SUFFIX, "note.txt")));
    }

    [Fact]
    public void ARecordTextAboveTheCapIsRefusedUnparsed()
    {
        // Apart from its length this is sound JSON. The wrapper adds 26 characters to the allowed
        // maximum, so only the length check can refuse it.
        string json = "{\"destroyedExplosives\":[" + new string(' ', PlainJson.MaxTextLength) + "]}";

        PlainJsonException refused = Assert.Throws<PlainJsonException>(() => PlainJson.FromJson<PlayerProgress>(json));

        Assert.Contains("more than the", refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheBase64OfAnEmptyTextGivesANewRecord()
    {
        // A count other than zero is stored first, so the zero read later cannot be left over from
        // a record that was never replaced.
        var record = new PlayerProgress { globalLevelDoneCount = 3 };
        PlayerProgressHelper.SavePlayerProgress(record);
        m_run.WriteProgressFile(Encryptor.EncryptBase64(""));

        Assert.Equal(0, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().globalLevelDoneCount);
        Assert.Equal(PlainNewRecord(), m_run.ReadProgressJson());
    }

    [Fact]
    public void AStoredTextWithoutSomeKeysKeepsTheNewRecordsValuesForThem()
    {
        m_run.WriteProgressFile(Encryptor.EncryptBase64("{\"globalLevelDoneCount\": 9, \"musicOn\": false}"));

        PlayerProgress read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();

        // Keys present in the text win, and absent ones keep what a new record holds: sfxOn stays
        // true although musicOn was stored as false.
        Assert.Equal(9, read.globalLevelDoneCount);
        Assert.False(read.musicOn);
        Assert.True(read.sfxOn);
        Assert.Empty(read.destroyedExplosives);
    }

    [Theory]
    [InlineData(-1d)]
    [InlineData(double.NaN)]
    [InlineData(1e300)]
    public void AQuitTimeOutsideTheCalendarGivesTheStartOfYearOne(double minutes)
    {
        // None of these values can be added to a date: one falls before year 1, one is not a
        // number and one is far past the last year DateTime can hold. FillData must neither throw
        // nor keep them.
        var record = new PlayerProgress { appQuitTime = minutes };

        record.FillData();

        Assert.Equal(DateTime.MinValue, record.appQuitDateTime);
    }

    [Fact]
    public void ARecordThatCannotBeEncodedIsNeverWrittenOverAGoodFile()
    {
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { globalLevelDoneCount = 5 });
        string good = File.ReadAllText(m_run.ProgressFile);
        var loop = new Loop();
        loop.next = loop;

        // Encoding has to finish before the file is touched, or the failure would cost the good
        // record.
        PlayerProgressHelper.SavePlayerProgress(loop);

        Assert.Equal(good, File.ReadAllText(m_run.ProgressFile));
        Assert.True(m_run.LoggedAtLeast(LogLevel.Warning, "could not be encoded"));
    }

    [Fact]
    public void AWriteThatFailsLeavesTheOldFileWhole()
    {
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { globalLevelDoneCount = 5 });
        string good = File.ReadAllText(m_run.ProgressFile);

        // Writes fail only inside this block, so the reads that follow see the real file.
        using (AtomicFile.FailWrites(m_run.ProgressFile))
        {
            PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { globalLevelDoneCount = 6 });
        }

        Assert.Equal(good, File.ReadAllText(m_run.ProgressFile));
        Assert.True(m_run.LoggedAtLeast(LogLevel.Warning, "written again at the next pause or quit"));
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to a FIFO")]
    [InlineData("a folder")]
    [InlineData("a leftover file")]
    public async Task WhatStandsAtTheTemporaryNameIsNeverOpenedAndTheSaveGoesAhead(string kind)
    {
        // A save goes through this name first, so whatever already stands there must be cleared
        // without being opened.
        string temporary = m_run.ProgressFile + PlayerProgressHelper.TEMPORARY_SUFFIX;
        switch (kind)
        {
            case "a FIFO":
                Fifos.Make(temporary);
                break;
            case "a link to a FIFO":
                // The pipe lies under a name of its own, so that removing the link can be told
                // apart from removing its target.
                Fifos.Make(m_run.ProgressFile + ".pipe");
                File.CreateSymbolicLink(temporary, m_run.ProgressFile + ".pipe");
                break;
            case "a folder":
                Directory.CreateDirectory(temporary);
                File.WriteAllText(Path.Combine(temporary, "note.txt"), "mine");
                break;
            default:
                File.WriteAllText(temporary, "half a record");
                break;
        }

        // A save that opened a FIFO would wait for a reader for good: it runs on a worker with a budget.
        Task save = Task.Run(() => PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { globalLevelDoneCount = 7 }));
        // WhenAny returns whichever task ends first, so a blocked save fails here after 30 seconds
        // instead of hanging the run.
        Assert.True(await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(30))) == save, $"the save blocked on {kind} at {temporary}");
        // WhenAny does not pass on an exception of the finished task; awaiting the save does.
        await save;

        Assert.Equal(7, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().globalLevelDoneCount);
        // The second half looks at the name itself: LinkTarget is set when it is a link, whatever
        // the link points to.
        Assert.False(Path.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null, "the temporary name is still taken");
        if (kind == "a folder")
        {
            // A folder may hold someone's files, so it is renamed with its contents rather than
            // deleted.
            Assert.Equal("mine", File.ReadAllText(Path.Combine(temporary + PlayerProgressHelper.FOLDER_SUFFIX, "note.txt")));
        }
        else if (kind == "a link to a FIFO")
        {
            // Length throws when the file is gone, so this also proves that the pipe outlived the
            // removal of its link.
            Assert.Equal(0, new FileInfo(m_run.ProgressFile + ".pipe").Length);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(13)]
    public void AFileThatCannotBeReadNowIsLeftAsItIsAndNothingIsSavedOverIt(int error)
    {
        PlayerProgressHelper.SavePlayerProgress(new PlayerProgress { globalLevelDoneCount = 5 });
        byte[] good = File.ReadAllBytes(m_run.ProgressFile);

        PlayerProgress read;
        // The failure ends with this block; the later save could therefore succeed, and only the
        // memory of the failed read holds it back.
        using (DataFileReader.FailOpen(error, m_run.ProgressFile))
        {
            read = PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>();
        }

        Assert.Equal(0, read.globalLevelDoneCount);
        // The record in hand is a blank fallback, and writing it would destroy the five levels
        // still on disk.
        PlayerProgressHelper.SavePlayerProgress(read);
        Assert.Equal(good, File.ReadAllBytes(m_run.ProgressFile));
        // The failed path is kept as the halt that stops later saves.
        Assert.Equal(m_run.ProgressFile, m_run.Host.Device.StoredFiles.Halt?.Path);
        // No temporary file and no set-aside copy may appear either. The pattern has to match the
        // start of FILE_NAME, whose leading slash is trimmed for the comparison.
        Assert.Equal([PlayerProgressHelper.FILE_NAME.TrimStart('/')], Directory.GetFiles(Path.GetDirectoryName(m_run.ProgressFile)!, "qtpp*").Select(Path.GetFileName));

        m_run.Relaunch();
        // The new launch opens the file normally and finds the old count, so the quit did not
        // overwrite it either.
        Assert.Equal(5, PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().globalLevelDoneCount);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("{\"a\":1}", "eyJhIjoxfQ==")]
    [InlineData("é€", "w6nigqw=")]
    public void Base64OfUtf8TextAndBack(string? text, string encoded)
    {
        // In the last case é takes two bytes and € three; five bytes give eight characters, one of
        // them padding. Null is encoded like empty text, so it comes back as empty text and not as
        // null.
        Assert.Equal(encoded, Encryptor.EncryptBase64(text));
        Assert.Equal(text ?? "", Encryptor.DecryptBase64(encoded));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("abc")]
    [InlineData("@@@@")]
    public void TextThatIsNotBase64DecodesToEmptyText(string? text)
    {
        // The second case has a length that is no multiple of four; the third has a valid length
        // but characters outside the alphabet.
        Assert.Equal("", Encryptor.DecryptBase64(text));
    }

    /// <summary>
    /// The exact text of an untouched record, without spaces and with whole numbers written without
    /// a decimal point. A new field or a changed default has to be entered here too.
    /// </summary>
    private static string PlainNewRecord() =>
        "{\"globalLevelDoneCount\":0,\"tutorialDone\":false,\"bestDistance\":0,\"musicOn\":true,\"sfxOn\":true,"
        + "\"hapticOn\":true,\"appQuitTime\":0,\"finishedTutorials\":0,\"destroyedExplosives\":[]}";

    /// <summary>A record that refers to itself: its JSON never ends.</summary>
    public sealed class Loop
    {
        public Loop? next;
    }
}
