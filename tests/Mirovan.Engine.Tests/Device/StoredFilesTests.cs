/*
 * Checks how StoredFiles treats a path it cannot use, which falls into two cases. A file that
 * fails to open may still be good, so it stays where it is and a halt blocks saves: all of them
 * during boot, only those to that file afterwards. Something that cannot be a stored file, or that
 * the caller could not parse, is renamed with a suffix so the path can be written again. Each test
 * builds its own StoredFiles, which counts as booting until BootFinished is called, and uses one
 * folder for the data and another for link targets outside it.
 */
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

public sealed class StoredFilesTests : IDisposable
{
    /// <summary>
    /// The error number FailOpen makes an open fail with. It leads to CannotReadNow, not to the
    /// file being set aside.
    /// </summary>
    private const int IoError = 5;

    private readonly TempFolder m_folder = new();
    private readonly TempFolder m_outside = new();

    public void Dispose()
    {
        m_folder.Dispose();
        m_outside.Dispose();
    }

    [Fact]
    public void AHaltMetAtBootHoldsEverySaveAndOneMetInPlayHoldsOnlyItsFile()
    {
        string unreadable = m_folder.File("qtpp");
        string other = m_folder.File("preferences.json");
        File.WriteAllText(unreadable, "kept");

        var booting = new StoredFiles();
        using (DataFileReader.FailOpen(IoError, unreadable))
        {
            Assert.Equal(StoredFileState.CannotReadNow, booting.Read(unreadable, 1024).State);
        }

        Assert.True(booting.WritesHeld);
        Assert.True(booting.Halt!.DuringBoot);
        // This path was never read and has no fault of its own; the halt alone blocks it.
        Assert.False(booting.Write(other, "{}"u8), "a save went ahead during a halt met at boot");
        Assert.False(booting.Delete(unreadable));
        Assert.False(File.Exists(other));

        var playing = new StoredFiles();
        // Has to come before the failing read, because the halt records whether it was met during
        // boot.
        playing.BootFinished();
        using (DataFileReader.FailOpen(IoError, unreadable))
        {
            Assert.Equal(StoredFileState.CannotReadNow, playing.Read(unreadable, 1024).State);
        }

        Assert.False(playing.WritesHeld);
        Assert.False(playing.Halt!.DuringBoot);
        Assert.True(playing.Write(other, "{}"u8));
        Assert.False(playing.Write(unreadable, "new"u8), "the file that could not be read was written over");
        // Only the step that would replace the held file is left out. The save still returns true
        // and the new content reaches its own path.
        Assert.True(playing.Write(other, "{ }"u8, previousPath: unreadable), "a save whose previous generation is held goes ahead without it");
        Assert.Equal("kept", File.ReadAllText(unreadable));
        Assert.Equal("{ }", File.ReadAllText(other));
    }

    [Fact]
    public void OnlyTheFirstFileThatCannotBeReadIsTheHaltsAndAnotherReadStillTellsItsCase()
    {
        var files = new StoredFiles();
        File.WriteAllText(m_folder.File("a"), "a");
        File.WriteAllText(m_folder.File("b"), "b");
        SpecialFiles.MakeFifo(m_folder.File("pipe"));

        using (DataFileReader.FailOpen(13, m_folder.File("a"), m_folder.File("b")))
        {
            files.Read(m_folder.File("a"), 16);
            files.Read(m_folder.File("b"), 16);
        }

        // Opening a FIFO for reading can block until a writer appears, so the read runs under a
        // time limit.
        StoredFileRead fifo = SpecialFiles.Within(() => files.Read(m_folder.File("pipe"), 16), m_folder.File("pipe"));

        Assert.Equal((m_folder.File("a"), "Permission denied"), (files.Halt!.Path, files.Halt.Reason));
        // The state is SetAside although the pipe stays in place: it tells what was found, while
        // the halt from "a" forbids the move. Without a halt the same pipe is renamed, as the
        // theory below shows.
        Assert.Equal(StoredFileState.SetAside, fifo.State);
        Assert.Contains("left as it is while the launch stops", fifo.Note, StringComparison.Ordinal);
        Assert.True(StoredFiles.IsTaken(m_folder.File("pipe")), "something was moved while every save is held");
    }

    public static TheoryData<string, string> Refused => new()
    {
        { SpecialFiles.Fifo, StoredFiles.RefusedSuffix },
        { SpecialFiles.LinkLoop, StoredFiles.RefusedSuffix },
        { SpecialFiles.LinkOutOfTheFolder, StoredFiles.RefusedSuffix },
        { SpecialFiles.HugeFile, StoredFiles.TooLargeSuffix },
        { "a folder", StoredFiles.FolderSuffix },
        { "a link to a folder inside", StoredFiles.RefusedSuffix },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void WhatIsCertainlyNoStoredFileIsMovedAsideToTheFirstFreeNameUnread(string kind, string suffix)
    {
        string path = m_folder.File("note");
        // Occupies the first name the file would be moved to. The move must then choose the name
        // ending in ".2" and leave this older file untouched.
        File.WriteAllText(path + suffix, "an older one");
        switch (kind)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a link to a folder inside":
                Directory.CreateDirectory(m_folder.File("sub"));
                // The target is relative, so the link resolves inside the data folder and is
                // refused for leading to a folder, not for leaving.
                Directory.CreateSymbolicLink(path, "sub");
                break;
            default:
                SpecialFiles.Make(kind, path, m_outside);
                break;
        }

        var files = new StoredFiles();
        StoredFileRead read = SpecialFiles.Within(() => files.Read(path, 1024), path);

        Assert.Equal(StoredFileState.SetAside, read.State);
        Assert.EndsWith($"as {path}{suffix}.2", read.Note, StringComparison.Ordinal);
        Assert.False(StoredFiles.IsTaken(path));
        Assert.True(StoredFiles.IsTaken(path + suffix + ".2"));
        Assert.Equal("an older one", File.ReadAllText(path + suffix));
        Assert.Null(files.Halt);
        // No halt was raised and the path is free again, so a new file can be saved there at once.
        Assert.True(files.Write(path, "mine"u8));
    }

    [Fact]
    public void AFileThatReadsButDoesNotParseIsMovedAsideWithItsContents()
    {
        string path = m_folder.File("note");
        File.WriteAllText(path, "yesterday");
        var files = new StoredFiles();

        Assert.Equal("yesterday"u8.ToArray(), files.Read(path, 1024).Content);
        // Read hands over the bytes without judging them, so the caller that fails to parse them
        // has to ask for the move.
        Assert.Equal($"it is kept as {path}.corrupt", files.SetAside(path));

        Assert.Equal(StoredFileState.Absent, files.Read(path, 1024).State);
        Assert.Equal("yesterday", File.ReadAllText(path + StoredFiles.CorruptSuffix));
    }
}
