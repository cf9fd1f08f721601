/*
 * Exercises FilePreferenceStore on real files, mostly through a DeviceServices that loads the
 * store when built and saves pending changes when disposed. The usual path is to save with one
 * device, damage or replace files, then open another and check its values, log and folder. A save
 * keeps the former file as the .previous generation, which the load turns to when the current file
 * is of no use. Unusable files are set aside under suffixes such as .corrupt, .toolarge or
 * .refused, whereas a file that cannot be opened at the moment halts the launch and stays where it
 * is.
 */
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json.Nodes;
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class FilePreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// Lies beside the data folder, so that links made by SpecialFiles can point out of it.
    /// </summary>
    private readonly TempFolder _outside = new();

    public void Dispose()
    {
        _folder.Dispose();
        _outside.Dispose();
    }

    /// <summary>
    /// Each call loads the same folder afresh, which is how the tests stand for a restart of the
    /// program.
    /// </summary>
    private DeviceServices NewDevice() => new(new DeviceOptions { RootFolder = _folder.Path });

    private string PreferencesFile => _folder.File(FilePreferenceStore.FileName);

    /// <summary>
    /// Saves level 4 and then 5, and clears the place of <paramref name="generation"/> ("" or ".previous") for a
    /// test to put something there; without the current file the previous generation is read, so what stands
    /// there is always met. Answers its path.
    /// </summary>
    private string SaveTwoGenerationsAndClear(string generation)
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("level", 4);
            device.Preferences.Save();
            device.Preferences.SetInt("level", 5);
            device.Preferences.Save();
        }

        string path = PreferencesFile + generation;
        // With "" this leaves level 4 in the previous generation; with ".previous" the current
        // file goes too, so no level is left anywhere.
        File.Delete(path);
        if (generation.Length > 0)
        {
            File.Delete(PreferencesFile);
        }

        return path;
    }

    [Fact]
    public void AValueReadAsAnotherTypeAnswersTheDefault()
    {
        using DeviceServices device = NewDevice();
        FilePreferenceStore prefs = device.Preferences;
        prefs.SetInt("i", 7);
        prefs.SetFloat("f", 2.5f);
        prefs.SetString("s", "text");

        Assert.Equal(7, prefs.GetInt("i"));
        // The stored int 7 is not converted to 7.0: a read as another type counts as a missing
        // value and gives the caller's default.
        Assert.Equal(-1f, prefs.GetFloat("i", -1f));
        Assert.Equal("none", prefs.GetString("i", "none"));
        Assert.Equal(-1, prefs.GetInt("f", -1));
        Assert.Equal(-1, prefs.GetInt("s", -1));
        Assert.Equal(3, prefs.GetInt("missing", 3));

        // A key holds one value of one type, so storing text under it removes the int, which then
        // reads as 0.
        prefs.SetString("i", "now text");
        Assert.Equal(0, prefs.GetInt("i"));
        Assert.Equal("now text", prefs.GetString("i"));
    }

    [Fact]
    public void SavedValuesSurviveANewDeviceOnTheSameFolder()
    {
        using (DeviceServices first = NewDevice())
        {
            first.Preferences.SetInt("permissions_asked", 1);
            first.Preferences.SetFloat("volume", 0.1f);
            // JSON has no number for NaN, so this value needs a written form of its own to come
            // back.
            first.Preferences.SetFloat("odd", float.NaN);
            // The accented letter, the quote and the line break check the encoding and escaping of
            // text, and the next line checks that an empty key is allowed.
            first.Preferences.SetString("authPlayerId", "p-\u00e9\"\n1");
            first.Preferences.SetString("", "empty key");
            first.Preferences.SetInt("gone", 5);
            first.Preferences.DeleteKey("gone");
            first.Preferences.Save();
            Assert.False(first.Preferences.IsDirty);
        }

        using DeviceServices second = NewDevice();
        Assert.Equal(1, second.Preferences.GetInt("permissions_asked"));
        Assert.Equal(0.1f, second.Preferences.GetFloat("volume"));
        Assert.True(float.IsNaN(second.Preferences.GetFloat("odd")));
        Assert.Equal("p-\u00e9\"\n1", second.Preferences.GetString("authPlayerId"));
        Assert.Equal("empty key", second.Preferences.GetString(""));
        Assert.False(second.Preferences.HasKey("gone"));
        // Loading must not count as a change, or each start would write the file again.
        Assert.False(second.Preferences.IsDirty);
    }

    [Fact]
    public void ChangesReachTheFileOnlyOnSaveOrShutdown()
    {
        var device = NewDevice();
        device.Preferences.SetInt("a", 1);
        Assert.False(File.Exists(PreferencesFile));
        device.Preferences.Save();
        device.Preferences.SetInt("a", 2);

        // Opened while the first device still holds an unsaved 2, this one sees what a start after
        // a crash would see: the 1 from the last Save.
        using (DeviceServices crashed = NewDevice())
        {
            Assert.Equal(1, crashed.Preferences.GetInt("a"));
        }

        // An orderly shutdown saves what is pending, so the 2 reaches the file without another
        // Save.
        device.Dispose();
        using DeviceServices after = NewDevice();
        Assert.Equal(2, after.Preferences.GetInt("a"));
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreOnDisk()
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("a", 1);
            device.Preferences.SetString("b", "x");
            device.Preferences.Save();
            // Empties the store in memory; the file follows with the Save below, as with any other
            // change.
            device.Preferences.DeleteAll();
            Assert.False(device.Preferences.HasKey("a"));
            device.Preferences.Save();
        }

        using DeviceServices again = NewDevice();
        Assert.Empty(again.Preferences.Keys);
    }

    [Fact]
    public void ALeftoverTemporaryFileFromACrashedWriteLosesNothing()
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("coins", 100);
            device.Preferences.Save();
        }

        // Half a document under the temporary name is what a write leaves when it stops before the
        // file is put in place.
        File.WriteAllText(PreferencesFile + ".tmp", "{\"format\":\"mirovan-prefe");

        using DeviceServices next = NewDevice();
        Assert.Equal(100, next.Preferences.GetInt("coins"));
        next.Preferences.SetInt("coins", 150);
        // The leftover must not block the next save, which needs the same temporary name.
        Assert.True(next.Preferences.TrySave());
        using DeviceServices last = NewDevice();
        Assert.Equal(150, last.Preferences.GetInt("coins"));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndTheChangesPending()
    {
        using DeviceServices device = NewDevice();
        device.Preferences.SetInt("coins", 100);
        device.Preferences.Save();
        byte[] before = File.ReadAllBytes(PreferencesFile);

        device.Preferences.SetInt("coins", 200);
        // Writes to this path fail until the block ends, so the same store can fail first and
        // succeed later.
        using (AtomicFile.FailWrites(PreferencesFile))
        {
            Assert.False(device.Preferences.TrySave());
        }

        // The store stays dirty after the failure, so the later TrySave writes 200 without the
        // value being set again.
        Assert.True(device.Preferences.IsDirty);
        Assert.Equal(before, File.ReadAllBytes(PreferencesFile));
        Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("changes stay pending", StringComparison.Ordinal));

        Assert.True(device.Preferences.TrySave());
        using DeviceServices next = NewDevice();
        Assert.Equal(200, next.Preferences.GetInt("coins"));
    }

    /// <summary>
    /// Each text is unusable as a whole: JSON that lacks two closing braces, an empty file, a root
    /// that is no object, and a foreign format name.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"mirovan-preferences\",\"values\":{\"a\":{\"int\":1}")]
    [InlineData("")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"format\":\"other\",\"values\":{}}")]
    public void ACorruptFileReadsAsEmptyIsMovedAsideAndNeverOverwritten(string content)
    {
        File.WriteAllText(PreferencesFile, content);
        byte[] original = File.ReadAllBytes(PreferencesFile);

        using (DeviceServices device = NewDevice())
        {
            Assert.Empty(device.Preferences.Keys);
            Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("corrupt", StringComparison.Ordinal));
            Assert.Equal(42, device.Preferences.GetInt("a", 42));
            // Nothing was set, and GetInt with a default stores nothing, so this Save must not
            // create a file; the check for a missing file below depends on it.
            device.Preferences.Save();
        }

        // A second start finds the corrupt file already moved away, so it must not make a second
        // copy.
        using (NewDevice())
        {
        }

        Assert.False(File.Exists(PreferencesFile));
        Assert.Equal(original, File.ReadAllBytes(PreferencesFile + ".corrupt"));
        Assert.False(File.Exists(PreferencesFile + ".corrupt.2"));

        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("a", 2);
            device.Preferences.Save();
        }

        using DeviceServices repaired = NewDevice();
        Assert.Equal(2, repaired.Preferences.GetInt("a"));
        // A later good save leaves the copy alone, so the user's original bytes can still be
        // recovered.
        Assert.Equal(original, File.ReadAllBytes(PreferencesFile + ".corrupt"));
    }

    [Fact]
    public void UnreadableEntriesAreSkippedAndTheFileIsKeptAsACopy()
    {
        // The three bad entries fail in different ways: text where an int belongs, an array in
        // place of the typed object, and 1e40, far outside the range of an int.
        string content = "{\"format\":\"mirovan-preferences\",\"version\":1,\"values\":{"
            + "\"good\":{\"int\":3},\"bad\":{\"int\":\"x\"},\"worse\":[1],\"big\":{\"int\":1e40}}}";
        File.WriteAllText(PreferencesFile, content);

        using DeviceServices device = NewDevice();
        // Damage to single entries costs those entries alone; the file around them is still read.
        Assert.Equal(["good"], device.Preferences.Keys);
        Assert.Equal(3, device.Preferences.GetInt("good"));
        Assert.Equal(content, File.ReadAllText(PreferencesFile + ".corrupt"));
    }

    [Fact]
    public void AnOlderDifferentCorruptCopyIsNotReplaced()
    {
        File.WriteAllText(PreferencesFile + ".corrupt", "older");
        File.WriteAllText(PreferencesFile, "newer{");

        using DeviceServices device = NewDevice();
        Assert.Equal("older", File.ReadAllText(PreferencesFile + ".corrupt"));
        // A copy with other content is kept under its own name, and the new one takes the next
        // number, here .corrupt.2.
        Assert.Equal("newer{", File.ReadAllText(PreferencesFile + ".corrupt.2"));
    }

    /// <summary>
    /// The name selects the kind of damage in the switch below; the bytes are what the Replace
    /// cases put in. The truncated and zero fill cases are built from the length of the good file
    /// instead.
    /// </summary>
    public static TheoryData<string, byte[]> Damages => new()
    {
        { "truncated", [] },
        { "invalid UTF-8 in a value", [0xC3, 0x28] },
        { "invalid UTF-8 in a key", [0xFF] },
        { "lone surrogate escape", "\\udc00"u8.ToArray() },
        { "zero fill", [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileFallsBackToThePreviousGenerationAndLosesOnlyTheLastSave(string damage, byte[] bytes)
    {
        // Two saves make two generations: .previous holds level 4 and the current file level 5, so
        // the level read later tells which one answered.
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("level", 4);
            device.Preferences.SetString("authPlayerId", "p-1");
            device.Preferences.Save();
            device.Preferences.SetInt("level", 5);
            device.Preferences.Save();
        }

        byte[] good = File.ReadAllBytes(PreferencesFile);
        byte[] damaged = damage switch
        {
            "truncated" => good[..(good.Length / 3)],
            "zero fill" => new byte[good.Length],
            "invalid UTF-8 in a key" => Replace(good, "authPlayerId"u8, bytes),
            _ => Replace(good, "p-1"u8, bytes),
        };
        File.WriteAllBytes(PreferencesFile, damaged);

        using (DeviceServices device = NewDevice())
        {
            // True where the document cannot be parsed at all. Then the previous generation
            // answers with 4 and p-1; otherwise the current file still gives 5 and loses just the
            // one damaged text.
            bool whole = damage is "truncated" or "zero fill";
            Assert.Equal(whole ? 4 : 5, device.Preferences.GetInt("level"));
            Assert.Equal(whole ? "p-1" : "", device.Preferences.GetString("authPlayerId"));
            Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Error
                && e.Message.Contains(whole ? "is corrupt" : "unreadable entries", StringComparison.Ordinal));
            // Falling back is logged when it happens and not when single entries are skipped.
            Assert.Equal(whole, device.Log.Entries.Any(e => e.Message.Contains("previous generation", StringComparison.Ordinal)));
            device.Preferences.SetInt("level", 6);
            device.Preferences.Save();
        }

        // The damaged bytes are kept in both cases, although the save of level 6 has since written
        // a new file.
        Assert.Equal(damaged, File.ReadAllBytes(PreferencesFile + ".corrupt"));
        using DeviceServices repaired = NewDevice();
        Assert.Equal(6, repaired.Preferences.GetInt("level"));
        // The repair is complete after one start and one save, so the next start has no error to
        // report.
        Assert.DoesNotContain(repaired.Log.Entries, e => e.Level == DeviceLogLevel.Error);
    }

    /// <summary>
    /// The three names a save works with: the file itself, its temporary file and the previous
    /// generation.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".tmp")]
    [InlineData(".previous")]
    public void AFolderWhereAFileOfThePreferencesBelongsIsMovedAsideAndReportedOnce(string suffix)
    {
        string folder = PreferencesFile + suffix;
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "note.txt"), "mine");
        var boots = new List<DeviceLogEntry>();

        // Each start reads the number the one before it saved, 0 then 1 then 2, which shows that
        // saves work from the first start on in spite of the folder.
        for (int boot = 1; boot <= 3; boot++)
        {
            using DeviceServices device = NewDevice();
            Assert.Equal(boot - 1, device.Preferences.GetInt("boots"));
            device.Preferences.SetInt("boots", boot);
            Assert.True(device.Preferences.TrySave());
            boots.AddRange(device.Log.Entries);
        }

        // A folder at a generation's place is met by the read, one at the temporary name by the save.
        DeviceLogEntry report = Assert.Single(boots, e => e.Message.Contains("kept with its contents", StringComparison.Ordinal));
        Assert.Equal(suffix == ".tmp" ? DeviceLogLevel.Warning : DeviceLogLevel.Error, report.Level);
        Assert.Contains($"it is kept with its contents as {folder}.folder", report.Message, StringComparison.Ordinal);
        // The folder is renamed and not emptied, so a file someone put there survives.
        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder + ".folder", "note.txt")));
    }

    [Fact]
    public void AFileAboveTheCapIsKeptAsideUnreadAndThePreviousGenerationAnswers()
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("level", 4);
            device.Preferences.Save();
            device.Preferences.SetInt("level", 5);
            device.Preferences.Save();
        }

        // Sound JSON, only larger than the store reads.
        string padding = new('x', 16 * 1024 * 1024);
        // The padding alone is 16,777,216 bytes. Level 9 serves as a marker: if the file were read
        // after all, the check below would get 9 and not the 4 of the previous generation.
        byte[] huge = Encoding.UTF8.GetBytes("{\"format\":\"mirovan-preferences\",\"version\":1,\"values\":{\"level\":{\"int\":9},\"pad\":{\"string\":\"" + padding + "\"}}}");
        File.WriteAllBytes(PreferencesFile, huge);

        using (DeviceServices device = NewDevice())
        {
            Assert.Equal(4, device.Preferences.GetInt("level"));
            Assert.Single(device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains($"holds more than the {GenerationalFile.MaxFileBytes} bytes", StringComparison.Ordinal));
            device.Preferences.SetInt("level", 6);
            Assert.True(device.Preferences.TrySave());
        }

        // The large file is set aside with all its bytes, as its content may be sound.
        Assert.Equal(huge, File.ReadAllBytes(PreferencesFile + ".toolarge"));
        using DeviceServices next = NewDevice();
        Assert.Equal(6, next.Preferences.GetInt("level"));
        Assert.DoesNotContain(next.Log.Entries, e => e.Level >= DeviceLogLevel.Warning);
    }

    /// <summary>
    /// Pairs of a generation and a system error number. FailOpen raises the error for that file,
    /// and the halt must carry the system's own text for it.
    /// </summary>
    public static TheoryData<string, int> UnreadableNow => new()
    {
        { "", 5 },
        { "", 13 },
        { "", 24 },
        { ".previous", 5 },
        { ".previous", 13 },
    };

    [Theory]
    [MemberData(nameof(UnreadableNow))]
    public void AGenerationThatCannotBeReadNowHaltsTheLaunchAndNothingIsMovedOrWrittenOverIt(string generation, int error)
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("level", 4);
            device.Preferences.Save();
            device.Preferences.SetInt("level", 5);
            device.Preferences.Save();
        }

        byte[] current = File.ReadAllBytes(PreferencesFile);
        byte[] previous = File.ReadAllBytes(PreferencesFile + ".previous");
        string unreadable = PreferencesFile + generation;
        if (generation.Length > 0)
        {
            // The previous generation is read only when the current one is of no use.
            File.WriteAllText(PreferencesFile, "{");
            // Read again because the line above replaced the content; these are the bytes expected
            // in the copy that is set aside.
            current = File.ReadAllBytes(PreferencesFile);
        }

        // The device is disposed before the simulated error ends, so its shutdown save is also
        // tried while the launch halts.
        using (DataFileReader.FailOpen(error, unreadable))
        using (DeviceServices device = NewDevice())
        {
            // An error on opening says nothing about the content, so the store neither treats the
            // file as corrupt nor falls back in silence.
            StoredFileHalt halt = Assert.IsType<StoredFileHalt>(device.StoredFiles.Halt);
            Assert.Equal(unreadable, halt.Path);
            Assert.Contains(Marshal.GetPInvokeErrorMessage(error), halt.Reason, StringComparison.Ordinal);
            Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Warning && e.Message.Contains(unreadable + " cannot be opened", StringComparison.Ordinal));
            // Setting a value still works in memory; it is the save that is refused, because it
            // would replace data nobody could read.
            device.Preferences.SetInt("level", 6);
            Assert.False(device.Preferences.TrySave(), "a save went ahead while the launch halts");
        }

        // Byte for byte as they were: nothing written over either, and only the corrupt current file moved aside.
        Assert.Equal(current, File.ReadAllBytes(generation.Length > 0 ? PreferencesFile + StoredFiles.CorruptSuffix : PreferencesFile));
        Assert.Equal(previous, File.ReadAllBytes(PreferencesFile + ".previous"));
        using DeviceServices next = NewDevice();
        Assert.Null(next.StoredFiles.Halt);
        // Once the error is gone the data answers again: 5 from the untouched current file, or 4
        // from the previous one where the current file was corrupt.
        Assert.Equal(generation.Length > 0 ? 4 : 5, next.Preferences.GetInt("level"));
    }

    [Fact]
    public void AFolderThatCannotBeSearchedMakesNoEmptyStoreThatASaveWouldWriteOver()
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetInt("level", 4);
            device.Preferences.Save();
        }

        byte[] stored = File.ReadAllBytes(PreferencesFile);
        // The error is on the folder here, so the store cannot even tell whether its file exists.
        // Taking that for a missing file would give an empty store.
        using (DataFileReader.FailOpen(13, _folder.Path))
        {
            var store = new FilePreferenceStore(PreferencesFile, new DeviceLog());
            store.SetInt("level", 1);
            Assert.False(store.TrySave(), "an empty store was saved over the file it could not look at");
        }

        Assert.Equal(stored, File.ReadAllBytes(PreferencesFile));
        // A store built after the error has ended reads the 4 that was there all along.
        Assert.Equal(4, new FilePreferenceStore(PreferencesFile, new DeviceLog()).GetInt("level"));
    }

    /// <summary>
    /// Each pair puts one kind of special file in the place of one generation. A FIFO has no stored
    /// content and a reader can wait on it without end, and a link can lead out of the folder, to
    /// endless zeros or back to itself.
    /// </summary>
    public static TheoryData<string, string> RefusedFiles => new()
    {
        { "", SpecialFiles.Fifo },
        { "", SpecialFiles.LinkToZeros },
        { "", SpecialFiles.LinkOutOfTheFolder },
        { "", SpecialFiles.LinkThroughAFolderLink },
        { "", SpecialFiles.LinkThroughALinkAndUp },
        { "", SpecialFiles.LinkLoop },
        { ".previous", SpecialFiles.Fifo },
        { ".previous", SpecialFiles.LinkLoop },
        { ".previous", SpecialFiles.LinkToZeros },
    };

    [Theory]
    [MemberData(nameof(RefusedFiles))]
    public void AGenerationThatIsNoRegularFileIsMovedAsideUnopenedAndTheOtherAnswers(string generation, string kind)
    {
        string refused = SaveTwoGenerationsAndClear(generation);
        SpecialFiles.Make(kind, refused, _outside);
        // Taken before the load moves the file, to compare with the moved one below; it is null
        // for a FIFO, which is no link.
        string? target = new FileInfo(refused).LinkTarget;

        using (DeviceServices device = SpecialFiles.Within(NewDevice, refused))
        {
            // With the current file refused, the previous generation gives 4. With .previous
            // refused the helper has deleted the current file too, so the default 0 is right.
            Assert.Equal(generation.Length > 0 ? 0 : 4, device.Preferences.GetInt("level"));
            Assert.Single(device.Log.Entries, e => e.Level == DeviceLogLevel.Error && e.Message.Contains("it is kept unread as " + refused + ".refused", StringComparison.Ordinal));
            device.Preferences.SetInt("level", 6);
            Assert.True(device.Preferences.TrySave());
        }

        // The link itself is renamed and still points where it did; it is not replaced by a copy
        // of its target.
        Assert.Equal(target, new FileInfo(refused + ".refused").LinkTarget);
        // A refused file was not read, so it must not appear among the corrupt copies.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*" + AtomicFile.CorruptSuffix + "*"));
        using DeviceServices next = NewDevice();
        Assert.Equal(6, next.Preferences.GetInt("level"));
        Assert.DoesNotContain(next.Log.Entries, e => e.Level >= DeviceLogLevel.Warning);
    }

    [Fact]
    public void APreviousGenerationThatIsAFifoHoldsNoTextAndIsNotOpened()
    {
        using DeviceServices device = NewDevice();
        device.Preferences.SetString("bucket", "current");
        Assert.True(device.Preferences.TrySave());
        // Made after the store has loaded and saved, so it is the lookup below that meets the FIFO
        // and not the load.
        SpecialFiles.MakeFifo(device.Preferences.PreviousFilePath);

        (bool found, string value) = SpecialFiles.Within(() => (device.Preferences.TryGetPreviousString("bucket", out string value), value), device.Preferences.PreviousFilePath);

        // The lookup reports that nothing was found and gives empty text where it might have
        // waited on the FIFO or thrown.
        Assert.False(found);
        Assert.Equal("", value);
        Assert.Contains(device.Log.Entries, e => e.Level == DeviceLogLevel.Warning && e.Message.Contains("is a FIFO, not a regular file", StringComparison.Ordinal));
    }

    [Fact]
    public void ADamagedFileWithADamagedPreviousGenerationStartsEmpty()
    {
        // Both generations are broken, so there is nothing left to fall back on; the store must
        // still open, empty, and say so in the log.
        File.WriteAllText(PreferencesFile, "{");
        File.WriteAllText(PreferencesFile + ".previous", "[");

        using DeviceServices device = NewDevice();

        Assert.Empty(device.Preferences.Keys);
        Assert.Contains(device.Log.Entries, e => e.Message.Contains("corrupt too", StringComparison.Ordinal));
    }

    [Fact]
    public void ADeletedKeyIsForgottenByThePreviousGenerationToo()
    {
        using (DeviceServices device = NewDevice())
        {
            device.Preferences.SetString("authCreationKey", "secret");
            device.Preferences.Save();
            // An unrelated change makes the second save write, which turns the file with the
            // secret into the previous generation.
            device.Preferences.SetInt("other", 1);
            device.Preferences.Save();
            Assert.Contains("secret", File.ReadAllText(PreferencesFile + ".previous"), StringComparison.Ordinal);
            device.Preferences.DeleteKey("authCreationKey");
            device.Preferences.Save();
        }

        // A save that contains a deletion removes the previous generation, as the deleted value
        // would otherwise stay readable on disk.
        Assert.False(File.Exists(PreferencesFile + ".previous"));
        Assert.DoesNotContain("secret", File.ReadAllText(PreferencesFile), StringComparison.Ordinal);
    }

    /// <summary>
    /// The text selects what happens to the key, and the flag says whether the old value may be
    /// offered. Just the first case, a loss without any deletion, allows it; a deletion counts
    /// whether unsaved, saved or cut short.
    /// </summary>
    [Theory]
    [InlineData("lost from the current file", true)]
    [InlineData("deleted since the last save", false)]
    [InlineData("cleared since the last save", false)]
    [InlineData("deleted by a save", false)]
    [InlineData("deleted by a save cut short before it dropped the previous generation", false)]
    [InlineData("cleared by a save cut short before it dropped the previous generation", false)]
    public void OnlyAValueLostWithoutADeletionIsOfferedFromThePreviousGeneration(string how, bool offered)
    {
        // After two saves both generations hold bucket, so its absence later comes from the step
        // under test alone.
        using (DeviceServices first = NewDevice())
        {
            first.Preferences.SetString("bucket", "kept");
            first.Preferences.Save();
            first.Preferences.SetInt("other", 1);
            first.Preferences.Save();
        }

        byte[] previous = File.ReadAllBytes(PreferencesFile + ".previous");
        if (how.StartsWith("lost", StringComparison.Ordinal))
        {
            // Editing the JSON directly takes the value out without the store knowing, so no
            // deletion is on record.
            JsonNode file = JsonNode.Parse(File.ReadAllBytes(PreferencesFile))!;
            Assert.True(file["values"]!.AsObject().Remove("bucket"));
            File.WriteAllText(PreferencesFile, file.ToJsonString());
        }
        else if (how.Contains("by a save", StringComparison.Ordinal))
        {
            using DeviceServices deleting = NewDevice();
            if (how.StartsWith("cleared", StringComparison.Ordinal))
            {
                deleting.Preferences.DeleteAll();
            }
            else
            {
                deleting.Preferences.DeleteKey("bucket");
            }

            deleting.Preferences.Save();
            if (how.Contains("cut short", StringComparison.Ordinal))
            {
                // Putting the old bytes back gives the state of a save that wrote the current file
                // but stopped before it dropped the previous one.
                File.WriteAllBytes(PreferencesFile + ".previous", previous);
            }
        }

        using DeviceServices device = NewDevice();
        // These two cases delete in the device that is asked, without a save, so the deletion
        // exists in memory alone.
        if (how == "deleted since the last save")
        {
            device.Preferences.DeleteKey("bucket");
        }
        else if (how == "cleared since the last save")
        {
            device.Preferences.DeleteAll();
        }

        // The call in the first element sets text before the second one reads it; when nothing is
        // offered, text must be empty.
        Assert.Equal((offered, offered ? "kept" : ""), (device.Preferences.TryGetLostString("bucket", out string text), text));
        if (how.Contains("cut short", StringComparison.Ordinal))
        {
            // The value is still there to read, so the refusal above must come from the deletion
            // that the earlier save put on record.
            Assert.True(device.Preferences.TryGetPreviousString("bucket", out _), "the previous generation still holds the deleted value");
        }

        // The current file still holds this key, so it is not lost, whatever the previous
        // generation contains.
        Assert.False(device.Preferences.TryGetLostString("other", out _));
    }

    [Fact]
    public void TextWithALoneSurrogateIsSavedWithAReplacementCharacter()
    {
        using (DeviceServices device = NewDevice())
        {
            // A high surrogate without its partner in the key and a low one in the value: UTF-8
            // cannot encode either, so each is written as U+FFFD and the save succeeds. The key
            // must then be asked for in its replaced form.
            device.Preferences.SetString("name\ud800", "a\udc00b");
            Assert.True(device.Preferences.TrySave());
        }

        using DeviceServices next = NewDevice();
        Assert.Equal("a\ufffdb", next.Preferences.GetString("name\ufffd"));
    }

    /// <summary>
    /// Replaces the first occurrence of a byte sequence; the new bytes may be shorter or longer, so
    /// the file can change its length.
    /// </summary>
    private static byte[] Replace(byte[] content, ReadOnlySpan<byte> what, byte[] with)
    {
        int at = content.AsSpan().IndexOf(what);
        // Stops the test when the text is not in the file, for example after a change of format,
        // as it would otherwise run on an undamaged file.
        Assert.True(at >= 0);
        return [.. content[..at], .. with, .. content[(at + what.Length)..]];
    }
}
