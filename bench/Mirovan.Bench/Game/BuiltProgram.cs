using System.Diagnostics;

namespace Mirovan.Bench.Game;

/// <summary>
/// The program as the Release build leaves it (src/Mirovan.Host/bin/Release/net10.0, ReadyToRun code
/// included), started as a child process with its output read line by line.
/// </summary>
public static class BuiltProgram
{
    /// <summary>The program's apphost, found from this assembly's folder up to the folder of Mirovan.slnx.</summary>
    public static string Path { get; } = Locate();

    /// <summary>Starts the program with <paramref name="arguments"/>, with <paramref name="environment"/> added to its environment.</summary>
    public static Process Start(IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var start = new ProcessStartInfo(Path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        foreach ((string name, string value) in environment)
        {
            start.Environment[name] = value;
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException($"{Path} did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Reads the program's output up to and including the first line that starts with <paramref name="marker"/>; answers the lines read.</summary>
    public static List<string> ReadUntil(Process process, string marker)
    {
        ArgumentNullException.ThrowIfNull(process);
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
            if (line.StartsWith(marker, StringComparison.Ordinal))
            {
                return lines;
            }
        }

        throw new InvalidOperationException($"{Path} ended without a line starting \"{marker}\": {string.Join(" | ", lines)}");
    }

    /// <summary>Reads the rest of the output and waits for the exit; answers the lines read.</summary>
    public static List<string> Finish(Process process)
    {
        ArgumentNullException.ThrowIfNull(process);
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            lines.Add(line);
        }

        process.WaitForExit();
        return lines;
    }

    private static string Locate()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "Mirovan.slnx")))
            {
                string program = System.IO.Path.Combine(folder.FullName, "src", "Mirovan.Host", "bin", "Release", "net10.0", OperatingSystem.IsWindows() ? "Mirovan.Host.exe" : "Mirovan.Host");
                return File.Exists(program)
                    ? program
                    : throw new FileNotFoundException($"The program is not built: run dotnet build -c Release first ({program})");
            }
        }

        throw new DirectoryNotFoundException($"No Mirovan.slnx above {AppContext.BaseDirectory}");
    }
}
