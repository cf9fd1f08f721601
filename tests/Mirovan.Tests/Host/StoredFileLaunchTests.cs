using Mirovan.Analytics;
using Mirovan.Engine.Device;
using Mirovan.Host;
using VLServer.Server;

namespace Mirovan.Tests.Host;

/// <summary>
/// Whole launches of the program over a data folder whose stored files cannot be read now, cannot have their type
/// learned, or have something else than a file at a save's temporary name: the launch stops with exit 2 and one line
/// naming the file and the system's reason, leaving every stored file as it was, and the next launch goes on from
/// them; what only looks odd plays on.
/// </summary>
[Collection("GameHost")]
public sealed class StoredFileLaunchTests : IDisposable
{
    private const int IoError = 5;
    private const int PermissionDenied = 13;
    private const int NoDescriptorFree = 24;

    /// <summary>Stands in a table for the analytics page the launch under test writes next.</summary>
    private const string NextPage = "the next analytics page";

    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(120);

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-stored").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    private string Stored(string name) => Path.Combine(m_folder, name);

    public static TheoryData<string, int> UnreadableGenerations => new()
    {
        { FilePreferenceStore.FileName, IoError },
        { FilePreferenceStore.FileName, NoDescriptorFree },
        { ProtectedKeyStore.FileName, PermissionDenied },
        { DeviceClockFile.FILE_NAME, IoError },
        { "persistent/qtpp", IoError },
        { "persistent/" + ServerCache.GZIP_FILE + "1", PermissionDenied },
    };

    [Theory]
    [MemberData(nameof(UnreadableGenerations))]
    public void AStoredFileThatCannotBeReadNowStopsTheLaunchWithExit2AndTheNextLaunchGoesOnFromIt(string file, int error)
    {
        PlayTwoRuns();
        string path = Stored(file);
        string[] unreadable = file.StartsWith("persistent/", StringComparison.Ordinal) || file == DeviceClockFile.FILE_NAME ? [path] : [path, path + ".previous"];
        Dictionary<string, byte[]> before = Snapshot();

        (int code, string output, string errors) = Launch(1, () => DataFileReader.FailOpen(error, unreadable));

        Assert.Equal(HostRunner.USAGE_EXIT_CODE, code);
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"Mirovan.Host: {path} cannot be read now (", line, StringComparison.Ordinal);
        Assert.Contains(System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(error), line, StringComparison.Ordinal);
        Assert.DoesNotContain("run 1:", output, StringComparison.Ordinal);

        // Every stored file byte for byte as it was, none added beside it; where the file is first read in the boot's
        // frames, the clock's note alone has moved on (its lease is taken as the host starts).
        Dictionary<string, byte[]> after = Snapshot();
        if (file.StartsWith("persistent/", StringComparison.Ordinal))
        {
            Assert.True(after.Remove(DeviceClockFile.FILE_NAME) && before.Remove(DeviceClockFile.FILE_NAME));
        }

        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, entry => Assert.Equal(entry.Value, after[entry.Key]));

        // A file first read in the boot's frames leaves the clock's lease as a killed launch does, up to a minute
        // ahead, which may pay the next launch a minute of offline earnings on top of the bank.
        (int next, string played, _) = Launch(1);
        Assert.Equal(HostRunner.SUCCESS_EXIT_CODE, next);
        Assert.Contains(file.StartsWith("persistent/", StringComparison.Ordinal) ? "continuing from level 3 \"The Wall\" with " : "continuing from level 3 \"The Wall\" with 6480 coins in the bank", played, StringComparison.Ordinal);
    }

    [Fact]
    public void PermissionDeniedOnBothKeyStoreGenerationsKeepsThePlayerAndItsKeys()
    {
        PlayTwoRuns();
        var preferences = new FilePreferenceStore(Stored(FilePreferenceStore.FileName), new DeviceLog());
        preferences.SetString("authPlayerId", "player-7");
        Assert.True(preferences.TrySave());
        var keys = new ProtectedKeyStore(Stored(ProtectedKeyStore.FileName), new DeviceLog());
        Assert.True(keys.SetString("authCreationKey", "signing-key"));
        Assert.True(keys.SetString("facebookAccessToken", "token"));
        string store = Stored(ProtectedKeyStore.FileName);

        (int code, _, _) = Launch(1, () => DataFileReader.FailOpen(PermissionDenied, store, store + ".previous"));
        Assert.Equal(HostRunner.USAGE_EXIT_CODE, code);
        (int next, _, _) = Launch(1);

        Assert.Equal(HostRunner.SUCCESS_EXIT_CODE, next);
        Assert.Equal("player-7", new FilePreferenceStore(Stored(FilePreferenceStore.FileName), new DeviceLog()).GetString("authPlayerId"));
        var kept = new ProtectedKeyStore(store, new DeviceLog());
        Assert.Equal(("signing-key", "token"), (kept.GetString("authCreationKey"), kept.GetString("facebookAccessToken")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(12)]
    [InlineData(5)]
    public void WhereTheTypeCallFailsTheLaunchPlaysOnFromItsLevel(int error)
    {
        PlayTwoRuns();

        (int code, string output, string errors) = Launch(1, () => DataFileReader.RefuseTypeCall(error));

        Assert.Equal(HostRunner.SUCCESS_EXIT_CODE, code);
        Assert.Equal("", errors);
        Assert.Contains("continuing from level 3 \"The Wall\" with 6480 coins in the bank", output, StringComparison.Ordinal);
        Assert.Contains("run 1: level 3 \"The Wall\"", output, StringComparison.Ordinal);
        Assert.Contains("continuing from level 4", Launch(1).Output, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> TemporaryNames => new()
    {
        { "persistent/qtpp.tmp", "a FIFO" },
        { "persistent/qtpp.tmp", "a link to a FIFO" },
        { "persistent/" + ServerCache.GZIP_FILE + "1.tmp", "a FIFO" },
        { "persistent/" + ServerCache.GZIP_FILE + "1.tmp", "a folder" },
        { "persistent/qtpp.tmp", "a folder" },
        { DeviceClockFile.FILE_NAME + ".tmp", "a folder" },
        { FilePreferenceStore.FileName + ".tmp", "a FIFO" },
        { NextPage + ".tmp", "a FIFO" },
    };

    [Theory]
    [MemberData(nameof(TemporaryNames))]
    public void WhatStandsAtASavesTemporaryNameHangsNoLaunchAndFailsNoSave(string file, string kind)
    {
        PlayTwoRuns();
        if (file.StartsWith(NextPage, StringComparison.Ordinal))
        {
            // The launch writes its analytics page after the pages the first launch left.
            int pages = Directory.GetFiles(Stored("persistent"), AnalyticLocalStorage.PAGE_FILE_PREFIX + "*").Length;
            file = $"persistent/{AnalyticLocalStorage.PAGE_FILE_PREFIX}{pages}{file[NextPage.Length..]}";
        }

        string temporary = Stored(file);
        switch (kind)
        {
            case "a FIFO":
                Fifos.Make(temporary);
                break;
            case "a link to a FIFO":
                Fifos.Make(Stored("pipe"));
                File.CreateSymbolicLink(temporary, Stored("pipe"));
                break;
            default:
                Directory.CreateDirectory(temporary);
                break;
        }

        (int code, string output, string errors) = Launch(1);

        Assert.Equal((HostRunner.SUCCESS_EXIT_CODE, ""), (code, errors));
        Assert.Contains("run 1: level 3", output, StringComparison.Ordinal);
        Assert.False(Path.Exists(temporary) || new FileInfo(temporary).LinkTarget is not null, $"{kind} still stands at {temporary}");
        Assert.Equal(kind == "a folder", Directory.Exists(temporary + StoredFiles.FolderSuffix));
        Assert.Contains("continuing from level 4", Launch(1).Output, StringComparison.Ordinal);
    }

    private void PlayTwoRuns() => Assert.Equal(HostRunner.SUCCESS_EXIT_CODE, Launch(2).Code);

    /// <summary>
    /// One launch of the program over the folder, on a worker within the budget (a launch that opened a FIFO would
    /// wait for good), under the scope <paramref name="within"/> opens; answers its exit code and both streams.
    /// </summary>
    private (int Code, string Output, string Errors) Launch(int runs, Func<IDisposable>? within = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        Task<int> launch = Task.Run(() =>
        {
            using IDisposable? scope = within?.Invoke();
            return HostProgram.Run(["--runs", runs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", m_folder], output, errors);
        });
        Assert.True(launch.Wait(Budget), $"the launch did not end within {Budget.TotalSeconds} s: {output}");
        return (launch.Result, output.ToString(), errors.ToString());
    }

    /// <summary>Every file under the data folder but the lock, by its path relative to the folder, with its bytes.</summary>
    private Dictionary<string, byte[]> Snapshot() =>
        Directory.EnumerateFiles(m_folder, "*", SearchOption.AllDirectories)
            .Where(path => Path.GetFileName(path) != "mirovan.lock")
            .ToDictionary(path => Path.GetRelativePath(m_folder, path), File.ReadAllBytes);
}
