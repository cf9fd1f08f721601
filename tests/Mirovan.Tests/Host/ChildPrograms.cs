using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Mirovan.Tests.Host;

/// <summary>
/// The program and the loopback backend started as child processes from the test's output folder; whatever is
/// still running when the test ends is killed with its tree. Every wait on a child, for its exit or for what it
/// prints, ends within <see cref="Budget"/>, so a child that never stops fails its test instead of hanging the run.
/// </summary>
internal sealed class ChildPrograms : IDisposable
{
    public static readonly TimeSpan Budget = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Whether env can start a command with a signal's default disposition (GNU coreutils 8.31 and later). Signal
    /// dispositions are POSIX's: on Windows there is nothing to restore.
    /// </summary>
    private static readonly Lazy<bool> s_envRestoresSignals = new(() =>
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }

        // Both streams are taken so that the refusal of an env without the option does not show in the test output.
        var start = new ProcessStartInfo("env", ["--default-signal=INT", "true"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using Process probe = Process.Start(start) ?? throw new InvalidOperationException("env did not start");
            return probe.WaitForExit(Budget) && probe.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    });

    private readonly List<Process> m_children = [];

    /// <summary>Starts "dotnet program.dll args" with its standard streams redirected.</summary>
    public Process Start(string program, params string[] args) => Launch([], program, args);

    /// <summary>
    /// Starts the program as <see cref="Start"/> does, for a test that stops it with the given signal ("INT",
    /// "TERM"): the child gets that signal's default disposition, whatever this process inherited.
    /// </summary>
    /// <remarks>
    /// A signal ignored at exec stays ignored, and a test run started as a background job of a script inherits
    /// SIGINT ignored; its children would never see the signal the test sends. Where env cannot restore the default,
    /// <see cref="WhyNotStoppableBy"/> has the test skipped if the signal is ignored here.
    /// </remarks>
    public Process StartForSignal(string signal, string program, params string[] args) =>
        Launch(s_envRestoresSignals.Value ? ["env", "--default-signal=" + signal] : [], program, args);

    /// <summary>Runs the program to its end; answers its exit code and both streams.</summary>
    public (int Code, string Output, string Errors) Run(string program, params string[] args) =>
        WaitForEnd(Start(program, args), $"{program} did not end");

    /// <summary>
    /// The reason a test that stops a child with the given signal cannot run here, or null when it can: the signal
    /// is ignored in this process, which its children inherit, and env cannot restore its default for them.
    /// </summary>
    public static string? WhyNotStoppableBy(string signal) =>
        IsIgnoredHere(signal) && !s_envRestoresSignals.Value
            ? $"SIG{signal} is ignored in this test run (as in a background job of a script) and env here has no --default-signal to restore it for the child, which would never stop"
            : null;

    /// <summary>
    /// Reads the child's standard output up to and including the first line <paramref name="last"/> accepts, all
    /// within the budget, and answers the lines read; a child that ends or falls silent first fails the test.
    /// </summary>
    public static List<string> ReadLinesThrough(Process child, Predicate<string> last, string what)
    {
        var lines = new List<string>();
        var clock = Stopwatch.StartNew();
        while (lines.Count == 0 || !last(lines[^1]))
        {
            Task<string?> next = child.StandardOutput.ReadLineAsync();
            if (!next.Wait(Left(clock)))
            {
                Assert.Fail($"{what} did not come within {Budget.TotalSeconds:0} s; standard output so far: {string.Join(" | ", lines)}");
            }

            string? line = next.Result;
            if (line is null)
            {
                (int code, _, string errors) = WaitForEnd(child, $"the child closed its standard output before {what} but did not end");
                Assert.Fail($"the child ended with {code} before {what}; standard output: {string.Join(" | ", lines)}; standard error: {errors}");
            }

            lines.Add(line);
        }

        return lines;
    }

    /// <summary>The next line of the child's standard output, within the budget.</summary>
    public static string ReadLine(Process child, string what) => ReadLinesThrough(child, _ => true, what)[0];

    /// <summary>
    /// Waits for the child to exit and for the rest of both its streams, all within one budget, and answers its
    /// exit code and that rest. A child that does not end fails the test with <paramref name="failure"/>, what did
    /// not end and what it printed until then; <see cref="Dispose"/> kills it.
    /// </summary>
    public static (int Code, string Output, string Errors) WaitForEnd(Process child, string failure)
    {
        var output = new StringBuilder();
        var errors = new StringBuilder();
        Task outputRead = Collect(child.StandardOutput, output);
        Task errorsRead = Collect(child.StandardError, errors);
        Task exited = child.WaitForExitAsync();

        if (!Task.WaitAll([exited, outputRead, errorsRead], Budget))
        {
            IEnumerable<string> open = new[]
            {
                (Task: exited, Part: "the process is running"),
                (Task: outputRead, Part: "its standard output is open"),
                (Task: errorsRead, Part: "its standard error is open"),
            }.Where(wait => !wait.Task.IsCompleted).Select(wait => wait.Part);
            Assert.Fail($"{failure} within {Budget.TotalSeconds:0} s: {string.Join(", ", open)}\nstandard output so far:\n{Snapshot(output)}\nstandard error so far:\n{Snapshot(errors)}");
        }

        return (child.ExitCode, output.ToString(), errors.ToString());
    }

    public static void Signal(Process process, string signal)
    {
        using Process kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        Assert.True(kill.WaitForExit(Budget), $"kill -{signal} did not end");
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

    private static TimeSpan Left(Stopwatch clock) => clock.Elapsed < Budget ? Budget - clock.Elapsed : TimeSpan.Zero;

    /// <summary>Appends what the stream gives as it comes, so a child that never ends still shows what it printed.</summary>
    private static async Task Collect(StreamReader stream, StringBuilder text)
    {
        var buffer = new char[4096];
        int read;
        while ((read = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (text)
            {
                text.Append(buffer, 0, read);
            }
        }
    }

    private static string Snapshot(StringBuilder text)
    {
        lock (text)
        {
            return text.ToString();
        }
    }

    /// <summary>
    /// Whether this process ignores the signal, from the SigIgn mask of /proc/self/status; elsewhere there is no
    /// telling, and the budget still ends a child that does not stop.
    /// </summary>
    private static bool IsIgnoredHere(string signal)
    {
        const string STATUS = "/proc/self/status";
        const string IGNORED = "SigIgn:";
        if (!File.Exists(STATUS))
        {
            return false;
        }

        string? mask = File.ReadLines(STATUS).FirstOrDefault(line => line.StartsWith(IGNORED, StringComparison.Ordinal));
        if (mask is null)
        {
            return false;
        }

        ulong ignored = ulong.Parse(mask.AsSpan(IGNORED.Length).Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        return ((ignored >> (LinuxNumber(signal) - 1)) & 1) != 0;
    }

    private static int LinuxNumber(string signal) => signal switch
    {
        "INT" => 2,
        "TERM" => 15,
        _ => throw new ArgumentOutOfRangeException(nameof(signal), signal, "no test stops a child with that signal"),
    };

    private Process Launch(string[] launcher, string program, string[] args)
    {
        string[] command =
        [
            .. launcher,
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            Path.Combine(AppContext.BaseDirectory, program),
            .. args,
        ];
        var start = new ProcessStartInfo(command[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in command[1..])
        {
            start.ArgumentList.Add(arg);
        }

        Process child = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        m_children.Add(child);
        return child;
    }
}
