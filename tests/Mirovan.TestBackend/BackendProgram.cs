/*
 * Runs the test backend as a console program. Main has ReadPort parse the arguments and then
 * either reports an error, prints the usage or hands the port to Serve. Serve starts the backend,
 * loads its documents, prints the URL and waits for a signal before writing a summary. The exit
 * code is 0 after help or a signal, and 2 for bad options or a failed bind.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Mirovan.Host;

namespace Mirovan.TestBackend;

/// <summary>
/// The loopback backend as a program: it serves the shipped settings document and levels on 127.0.0.1, a
/// cross-promotion campaign and the schema stream, prints its URL for the game's --server option and one line
/// per request, and runs until Ctrl-C or SIGTERM. A port in use gives one line on standard error and exit 2.
/// </summary>
public static class BackendProgram
{
    /// <summary>
    /// Written by hand, so it has to change together with the options in ReadPort and the exit
    /// codes in Main and Serve.
    /// </summary>
    public const string Usage = """
        Usage: Mirovan.TestBackend [options]

        Serves the game's server protocol on http://127.0.0.1 (a free port unless --port is given)
        with the shipped settings document and levels, a cross-promotion campaign and the schema
        stream, prints its URL and one line per request, and runs until Ctrl-C.
        Play against it with
          dotnet run --project src/Mirovan.Host -- --server URL

        Options (each also as --name=value):
          --port N        the port to listen on, from 0 to 65535 (default 0: a free port)
          --help, -h      show this text

        Exit codes: 0 stopped by Ctrl-C or SIGTERM, 2 bad options or a port in use (one line on standard error).
        """;

    public static async Task<int> Main(string[] args)
    {
        int? port = ReadPort(args, out bool help, out string? error);
        // The error is tested before help, so "--help --bogus" prints the error and exits with 2.
        if (error is not null)
        {
            Console.Error.WriteLine($"Mirovan.TestBackend: {error}");
            return 2;
        }

        if (help)
        {
            Console.WriteLine(Usage);
            return 0;
        }

        return await Serve(port ?? 0).ConfigureAwait(false);
    }

    /// <summary>Reads the options: the port (null when not given) and whether help was asked for; <paramref name="error"/> says what was not understood.</summary>
    public static int? ReadPort(IReadOnlyList<string> args, out bool help, out string? error)
    {
        var reader = new CommandLineReader(args);
        int? port = null;
        help = false;
        // Next returns false both at the end of the arguments and on an error of its own, which is
        // why error is tested again after the loop. A repeated --port overwrites the earlier one.
        while (reader.Next(out error))
        {
            switch (reader.Option)
            {
                case "--help":
                    help = true;
                    break;
                case "--port":
                    string? text = reader.Value();
                    // NumberStyles.None accepts digits only, so "-1", "+80" and " 80" fail to
                    // parse, as do a missing value and a number too big for int. Only the upper
                    // bound is left to test: 65536 parses but is refused here.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int given) || given > 65535)
                    {
                        error = $"--port needs a port number from 0 to 65535{(text is null ? string.Empty : $", not \"{CommandLineReader.Shown(text)}\"")}";
                        return null;
                    }

                    port = given;
                    break;
                default:
                    error = reader.UnknownOption();
                    return null;
            }
        }

        if (error is not null)
        {
            help = false;
            return null;
        }

        return port;
    }

    private static async Task<int> Serve(int port)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Shipped");
        // Declared outside the try so that only the start is guarded. A missing settings file also
        // raises an IOException, and must not be reported as a listening failure.
        TestBackend started;
        try
        {
            started = await TestBackend.StartAsync(port).ConfigureAwait(false);
        }
        catch (IOException e)
        {
            // Kestrel reports a port in use (or one it may not bind) as an IOException around the socket error.
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Mirovan.TestBackend: cannot listen on 127.0.0.1:{port}: {(e.InnerException ?? e).Message}"));
            return 2;
        }

        // Disposed when Serve exits by any path from here on, hence after the summary has read its
        // counts.
        await using TestBackend backend = started;
        // The backend is already listening at this point, but its URL is printed only once
        // documents, campaign and stream are set up.
        backend.LoadDocuments(
            await File.ReadAllTextAsync(Path.Combine(shipped, "DefaultGameSettings.json")).ConfigureAwait(false),
            await File.ReadAllTextAsync(Path.Combine(shipped, "LevelList.json")).ConfigureAwait(false));
        backend.ServeShippedCampaign();
        backend.StreamSchemaEvents();
        var output = TextWriter.Synchronized(Console.Out);
        backend.RequestLogged += line =>
        {
            output.WriteLine(line);
            output.Flush();
        };

        // Asynchronous continuations let the signal handler return at once instead of running the
        // rest of Serve inside it.
        var stopped = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext context)
        {
            // Cancelling the default handling keeps the process alive long enough to print the
            // summary. TrySetResult makes a second signal harmless: the first one's name is kept.
            context.Cancel = true;
            stopped.TrySetResult(context.Signal.ToString());
        }

        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        // Printed after both handlers are registered, so a script that sends a signal on seeing
        // this line gets a clean stop. BaseUrl is used because a requested port of 0 does not tell
        // which port was chosen.
        output.WriteLine($"Mirovan test backend listening on {backend.BaseUrl}");
        output.WriteLine($"play against it: dotnet run --project src/Mirovan.Host -- --server {backend.BaseUrl}");
        output.Flush();
        string signal = await stopped.Task.ConfigureAwait(false);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{signal}: stopped after {Counted(backend.RequestCount, "request")} from {Counted(backend.Players.Count, "player")}, {Counted(backend.AnalyticsEvents.Count, "analytics event")}, {Counted(backend.StreamPosts.Count, "stream post")}"));
        output.Flush();
        return 0;
    }

    /// <summary>
    /// Adds a plain "s" unless the count is 1: "1 request", "0 requests". A noun with an irregular
    /// plural would come out wrong.
    /// </summary>
    private static string Counted(int count, string noun) =>
        string.Create(CultureInfo.InvariantCulture, $"{count} {noun}{(count == 1 ? string.Empty : "s")}");
}
