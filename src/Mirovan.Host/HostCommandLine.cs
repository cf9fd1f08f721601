/*
 * Turns the program's arguments into one checked set of options, or into a single line of refusal,
 * before any folder, clock or network is touched. Parse creates the options with their defaults
 * and takes words from a CommandLineReader until none are left. Each case of its switch asks the
 * reader for a value when its option needs one, and checks that value before storing it. The first
 * refusal ends the parse with null, so a caller gets either a complete set or an error.
 * HostProgram calls Parse first and answers help and version itself; otherwise it hands the
 * options to HostRunner.
 */
using System.Globalization;
using System.Text;

namespace Mirovan.Host;

/// <summary>The program's options, parsed from its arguments.</summary>
public sealed class HostCommandLine
{
    public const int DefaultRuns = 5;
    /// <summary>
    /// Relative, so DataFolderLock resolves it against the directory the program is started in.
    /// </summary>
    public const string DefaultDataFolder = "mirovan-data";

    /// <summary>
    /// The defaults and exit codes are written out by hand here; a change to DefaultRuns,
    /// DefaultDataFolder or the exit code constants of HostRunner and HostInterrupt must be
    /// repeated in this text.
    /// </summary>
    public const string Usage = """
        Usage: Mirovan.Host [options]

        Runs the game headless from its boot scene; an autopilot plays runs as a player
        would and the program prints one line per run and a summary.

        Options (each also as --name=value):
          --runs N        runs to play (default 5); 0 only steps the game for its --frames
          --frames N      stop after N frames even when runs are left (default 0: no limit;
                          one frame is 1/60 s)
          --data DIR      folder for saved data (default ./mirovan-data, created when missing;
                          one launch at a time; a later launch continues where it stopped)
          --seed S        seed of the shared random generator (default 0)
          --server URL    play online against the backend at URL (for example the test
                          backend: dotnet run --project tests/Mirovan.TestBackend); without it
                          the program stays offline and touches no network
          --log           echo the whole engine log to standard error (errors show there
                          without it too)
          --version       show the program's version
          --help, -h      show this text

        Clocks in the report: "simulated" is the device's time the frames stood for (1/60 s
        a frame, the clock the game's saves and sessions see); "game time" is the game's own
        clock, which runs slower or stops while the game scales its time down (its slow
        motion, a pause); the seconds after "in" are the machine's real time.

        Exit codes: 0 played every run asked with no error logged, 1 errors were logged,
        2 bad options or data folder, 3 fewer runs played than asked (the game offered no
        more) before --frames ended the launch, 130 interrupted (Ctrl-C), 143 terminated.
        Every exit other than 0 says why on standard error.
        """;

    /// <summary>
    /// Zero is accepted only together with a frame limit above 0, or when help or version is asked
    /// for.
    /// </summary>
    public int Runs { get; private set; } = DefaultRuns;

    /// <summary>The most frames to step; 0 for no limit.</summary>
    public int Frames { get; private set; }

    /// <summary>
    /// Kept as typed; the full path is worked out when DataFolderLock takes the folder.
    /// </summary>
    public string DataFolder { get; private set; } = DefaultDataFolder;

    public int Seed { get; private set; }

    /// <summary>The backend's base URL; null to play offline.</summary>
    public Uri? Server { get; private set; }

    public bool EchoLog { get; private set; }

    /// <summary>
    /// HostProgram tests this before ShowVersion, and both before the data folder is locked, so
    /// neither answer creates a folder.
    /// </summary>
    public bool ShowHelp { get; private set; }

    public bool ShowVersion { get; private set; }

    /// <summary>Parses the arguments; null with <paramref name="error"/> set when they are not understood.</summary>
    public static HostCommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new HostCommandLine();
        var reader = new CommandLineReader(args);
        bool framesGiven = false;
        // Next clears the error on each call and returns false both at the end of the words and on
        // a refused word; only the error, tested after the loop, tells the two apart. An option
        // given twice keeps its last value.
        while (reader.Next(out error))
        {
            switch (reader.Option)
            {
                case "--help":
                    // Parsing goes on after this, so a bad option later on the line is still
                    // refused instead of the help being shown.
                    options.ShowHelp = true;
                    break;
                case "--version":
                    options.ShowVersion = true;
                    break;
                case "--log":
                    options.EchoLog = true;
                    break;
                case "--frames":
                    if (!TryCount(reader.Value(), "--frames", out int frames, out error))
                    {
                        return null;
                    }

                    options.Frames = frames;
                    // An explicit --frames 0 means no limit and so does not count as given:
                    // "--runs 0 --frames 0" is refused below.
                    framesGiven = frames > 0;
                    break;
                case "--runs":
                    if (!TryCount(reader.Value(), "--runs", out int runs, out error))
                    {
                        return null;
                    }

                    options.Runs = runs;
                    break;
                case "--seed":
                    if (!TryWhole(reader.Value(), "--seed", int.MinValue, out int seed, out error))
                    {
                        return null;
                    }

                    options.Seed = seed;
                    break;
                case "--data":
                    // Null covers a missing value, as in "--data --log"; the blank test covers
                    // "--data=".
                    if (reader.Value() is not { } folder || string.IsNullOrWhiteSpace(folder))
                    {
                        error = "--data needs a folder";
                        return null;
                    }

                    if (DataFolderRefusal(folder) is { } refusal)
                    {
                        error = refusal;
                        return null;
                    }

                    options.DataFolder = folder;
                    break;
                case "--server":
                    if (reader.Value() is not { } url)
                    {
                        error = "--server needs the backend's URL";
                        return null;
                    }

                    // The scheme test is needed besides the parse: "localhost:8080" is a valid
                    // absolute URI whose scheme is "localhost". HostRunner builds other addresses
                    // from this one, so it must be a plain base without query or fragment.
                    if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? server)
                        || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps)
                        || !string.IsNullOrEmpty(server.Query) || !string.IsNullOrEmpty(server.Fragment))
                    {
                        error = $"--server needs an http or https URL without query, not \"{CommandLineReader.Escaped(ServerAddress.Shown(url))}\"";
                        return null;
                    }

                    options.Server = server;
                    break;
                default:
                    error = reader.UnknownOption();
                    return null;
            }
        }

        if (error is not null)
        {
            return null;
        }

        // Can only be judged once all words are read, because --frames may come after --runs.
        if (options.Runs == 0 && !framesGiven && !options.ShowHelp && !options.ShowVersion)
        {
            error = "--runs 0 plays nothing; give --frames N (N from 1) to step the game for N frames";
            return null;
        }

        return options;
    }

    /// <summary>
    /// Why a --data folder is refused, or null: a control character in its name (a newline would start a line
    /// of the report's choosing) or a name that is not valid UTF-8. The runtime hands such a name over with
    /// U+FFFD for each byte that does not decode (on Windows it may hand over half a surrogate pair), and
    /// writes U+FFFD back as other bytes, so different folders would all be read and written as one. A name
    /// that holds a real U+FFFD cannot be told apart and is refused too.
    /// </summary>
    private static string? DataFolderRefusal(string folder)
    {
        string shown = CommandLineReader.Escaped(folder);
        // Covers control characters only; a direction mark, for example, passes here and is merely
        // escaped where the name is shown.
        if (folder.Any(char.IsControl))
        {
            return $"--data \"{shown}\" holds a control character; name a folder without one";
        }

        // Half a surrogate pair decodes as U+FFFD as well.
        int used;
        for (int i = 0; i < folder.Length; i += used)
        {
            // A failed decode yields U+FFFD and still uses at least one character, so the loop
            // always advances; a valid surrogate pair advances it by two.
            Rune.DecodeFromUtf16(folder.AsSpan(i), out Rune rune, out used);
            if (rune == Rune.ReplacementChar)
            {
                return $"--data \"{shown}\" is not valid UTF-8 (each byte that does not decode reads as \"\uFFFD\"); name a folder whose name is UTF-8";
            }
        }

        return null;
    }

    private static bool TryCount(string? text, string option, out int value, out string? error) =>
        TryWhole(text, option, 0, out value, out error);

    /// <summary>
    /// Parses a whole number between least and int.MaxValue; on failure value is 0 and error names
    /// the option and its range.
    /// </summary>
    private static bool TryWhole(string? text, string option, int least, out int value, out string? error)
    {
        value = 0;
        error = null;
        // Knows just the two lower bounds in use, 0 and int.MinValue; any other least would be
        // misreported in the refusals.
        string range = least == 0 ? $"from 0 to {int.MaxValue}" : $"from {int.MinValue} to {int.MaxValue}";
        // Parsing as long lets 3000000000 reach the range test below instead of failing as if it
        // were no number. Spaces, decimal points and group separators are not accepted.
        if (text is null || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long whole))
        {
            // Tells a number too long even for a long, such as twenty nines, from text that is no
            // number, such as "abc", so that each gets the fitting refusal.
            bool digits = text is { Length: > 0 } && text.TrimStart('-', '+').Length > 0 && text.TrimStart('-', '+').All(char.IsAsciiDigit);
            error = digits
                ? $"{option} {text} is out of range; it takes a whole number {range}"
                : $"{option} needs a whole number {range}{(text is null ? string.Empty : $", not \"{CommandLineReader.Shown(text)}\"")}";
            return false;
        }

        if (whole < least || whole > int.MaxValue)
        {
            error = $"{option} {text} is out of range; it takes a whole number {range}";
            return false;
        }

        // The cast cannot overflow, since the test above leaves only values within int.
        value = (int)whole;
        return true;
    }
}
