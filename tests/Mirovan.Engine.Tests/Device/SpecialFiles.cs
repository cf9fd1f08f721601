using System.Diagnostics;

namespace Mirovan.Engine.Tests.Device;

/// <summary>
/// What may stand where a data file belongs instead of the file: a FIFO (made with mkfifo), a link to the device
/// of zeros, a link to a file outside the folder, a sparse file far above any cap. <see cref="Within{T}"/> runs a
/// read on a worker and fails when it does not end in time, so a read blocked on a FIFO fails its test instead of
/// hanging the run (the FIFO is then opened for writing, which lets the blocked read end).
/// </summary>
internal static class SpecialFiles
{
    public const string Fifo = "a FIFO";
    public const string LinkToZeros = "a link to /dev/zero";
    public const string LinkOutOfTheFolder = "a link to a file outside the folder";
    public const string HugeFile = "a 200 MB file";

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
