using System.Diagnostics;

namespace Mirovan.Engine.Tests.Device;

/// <summary>
/// What may stand where a data file belongs instead of the file: a FIFO (made with mkfifo), a link to the device
/// of zeros, a link to a file outside the folder (directly, or through a link to a folder outside), a link to
/// itself, a sparse file far above any cap. <see cref="Within{T}"/> runs a
/// read on a worker and fails when it does not end in time, so a read blocked on a FIFO fails its test instead of
/// hanging the run (the FIFO is then opened for writing, which lets the blocked read end).
/// </summary>
internal static class SpecialFiles
{
    public const string Fifo = "a FIFO";
    public const string LinkToZeros = "a link to /dev/zero";
    public const string LinkOutOfTheFolder = "a link to a file outside the folder";
    public const string HugeFile = "a 200 MB file";
    public const string LinkThroughAFolderLink = "a link through a link to a folder outside";
    public const string LinkThroughALinkAndUp = "a link through a link to a folder outside and up";
    public const string LinkLoop = "a loop of links";

    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(30);

    /// <summary>Puts <paramref name="kind"/> at <paramref name="path"/>; a file outside the folder goes to <paramref name="outside"/>.</summary>
    public static void Make(string kind, string path, TempFolder outside)
    {
        switch (kind)
        {
            case Fifo:
                MakeFifo(path);
                break;
            case LinkToZeros:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case LinkOutOfTheFolder:
                string target = outside.File("elsewhere.txt");
                File.WriteAllText(target, "2026-12-18T22:45:00.0000000Z\n");
                File.CreateSymbolicLink(path, target);
                break;
            case LinkThroughAFolderLink or LinkThroughALinkAndUp:
                // Beside the file a link to a folder outside: "lnk/secret" and "lnk/../secret" stay inside as
                // strings, but the system resolves "lnk" first.
                string deep = Path.Combine(outside.Path, "deep");
                Directory.CreateDirectory(deep);
                File.WriteAllText(Path.Combine(deep, "secret"), "secret text");
                File.WriteAllText(outside.File("secret"), "secret text");
                string folderLink = Path.GetFileName(path) + ".lnk";
                Directory.CreateSymbolicLink(Path.Combine(Path.GetDirectoryName(path)!, folderLink), deep);
                File.CreateSymbolicLink(path, kind == LinkThroughAFolderLink ? folderLink + "/secret" : folderLink + "/../secret");
                break;
            case LinkLoop:
                File.CreateSymbolicLink(path, Path.GetFileName(path));
                break;
            case HugeFile:
                using (var stream = new FileStream(path, FileMode.CreateNew))
                {
                    stream.SetLength(200L * 1024 * 1024);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no such kind of file");
        }
    }

    public static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>What <paramref name="read"/> answers, failing when it takes longer than <see cref="Budget"/> (it blocked on <paramref name="fifo"/>).</summary>
    public static T Within<T>(Func<T> read, string fifo)
    {
        Task<T> task = Task.Run(read);
        if (!task.Wait(Budget))
        {
            Release(fifo);
            Assert.Fail($"the read did not end within {Budget.TotalSeconds} s: it blocked on {fifo}");
        }

        return task.Result;
    }

    private static void Release(string fifo)
    {
        Task.Run(() =>
        {
            using (new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
            }
        }).Wait(Budget);
    }
}
