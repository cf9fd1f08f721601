using System.Diagnostics;
using System.Globalization;

namespace Mirovan.Tests.Host;

/// <summary>
/// The program and the loopback backend started as child processes from the test's output folder; whatever is
/// still running when the test ends is killed with its tree.
/// </summary>
internal sealed class ChildPrograms : IDisposable
{
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(60);

    private readonly List<Process> m_children = [];

    /// <summary>Starts "dotnet program.dll args" with its standard streams redirected.</summary>
    public Process Start(string program, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program));
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        Process child = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        m_children.Add(child);
        return child;
    }

    /// <summary>Runs the program to its end; answers its exit code and both streams.</summary>
    public (int Code, string Output, string Errors) Run(string program, params string[] args)
    {
        Process child = Start(program, args);
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(Budget), $"{program} did not end: {output}");
        return (child.ExitCode, output, errors.Result);
    }

    public static void Signal(Process process, string signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }

    public void Dispose()
    {
        foreach (Process child in m_children)
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            child.Dispose();
        }
    }
}
