using System.Diagnostics;

namespace Mirovan.Tests;

/// <summary>FIFOs the tests put where a stored file, a temporary file or the lock belongs, made with mkfifo.</summary>
internal static class Fifos
{
    public static void Make(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path]);
        Assert.True(mkfifo.WaitForExit(TimeSpan.FromSeconds(30)), "mkfifo did not end");
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
