using VLCore.Utils;

namespace Mirovan.Host;

/// <summary>The program's entry: reads the command line, answers --help and --version, and plays.</summary>
public static class HostProgram
{
    /// <summary>
    /// Runs the program over the arguments; the report goes to <paramref name="output"/>, refusals to
    /// <paramref name="errors"/> as one line. Answers the exit code.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, HostInterrupt? interrupt = null) =>
        Run(args, output, errors, interrupt, null);

    /// <summary>
    /// As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter, HostInterrupt?)"/>, changed by a test's
    /// <paramref name="hooks"/> (a launch some time after another, say).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, HostInterrupt? interrupt, LaunchHooks? hooks)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        HostCommandLine? options = HostCommandLine.Parse(args, out string? error);
        if (options is null)
        {
            errors.WriteLine($"Mirovan.Host: {error}");
            return HostRunner.USAGE_EXIT_CODE;
        }

        if (options.ShowHelp)
        {
            output.WriteLine(HostCommandLine.Usage);
            return HostRunner.SUCCESS_EXIT_CODE;
        }

        if (options.ShowVersion)
        {
            output.WriteLine($"Mirovan.Host {Application.GetApplicationVersion()}");
            return HostRunner.SUCCESS_EXIT_CODE;
        }

        return HostRunner.Run(options, output, errors, interrupt, hooks);
    }
}
