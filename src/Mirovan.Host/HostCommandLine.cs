using System.Globalization;

namespace Mirovan.Host;

/// <summary>The program's options, parsed from its arguments.</summary>
public sealed class HostCommandLine
{
    public const int DefaultRuns = 5;
    public const string DefaultDataFolder = "mirovan-data";

    public const string Usage = """
        Usage: Mirovan.Host [options]

        Runs the game headless from its boot scene; an autopilot plays runs as a player
        would and the program prints one line per run and a summary.

        Options:
          --runs N      runs to play (default 5); with 0 the game only runs its --frames
          --frames N    stop after N frames even when runs are left (default: no limit;
                        one frame is 1/60 s)
          --data DIR    folder for saved data (default ./mirovan-data, created when missing)
          --seed S      seed of the shared random generator (default 0)
          --help        show this text
        """;

    public int Runs { get; private set; } = DefaultRuns;

    /// <summary>The most frames to step; 0 for no limit.</summary>
    public int Frames { get; private set; }

    public string DataFolder { get; private set; } = DefaultDataFolder;

    public int Seed { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; null with <paramref name="error"/> set when they are not understood.</summary>
    public static HostCommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new HostCommandLine();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                case "--frames":
                    if (!TryInt(args, ++i, out int frames) || frames < 0)
                    {
                        error = "--frames needs a whole number of at least 0";
                        return null;
                    }

                    options.Frames = frames;
                    break;
                case "--runs":
                    if (!TryInt(args, ++i, out int runs) || runs < 0)
                    {
                        error = "--runs needs a whole number of at least 0";
                        return null;
                    }

                    options.Runs = runs;
                    break;
                case "--seed":
                    if (!TryInt(args, ++i, out int seed))
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    options.Seed = seed;
                    break;
                case "--data":
                    if (i + 1 >= args.Count || string.IsNullOrWhiteSpace(args[i + 1]) || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        error = "--data needs a folder";
                        return null;
                    }

                    options.DataFolder = args[++i];
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return null;
            }
        }

        return options;
    }

    private static bool TryInt(IReadOnlyList<string> args, int index, out int value)
    {
        value = 0;
        return index < args.Count && int.TryParse(args[index], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
