using System.Globalization;
using System.Runtime.InteropServices;

namespace Mirovan.TestBackend;

/// <summary>
/// The loopback backend as a program: it serves the shipped settings document and levels on 127.0.0.1, a
/// cross-promotion campaign and the schema stream, prints its URL for the game's --server option and one line
/// per request, and runs until Ctrl-C or SIGTERM. A port in use gives one line on standard error and exit 2.
/// </summary>
public static class BackendProgram
{
    public const string Usage = """
        Usage: Mirovan.TestBackend [--port N]

        Serves the game's server protocol on http://127.0.0.1 (a free port unless --port is given)
        with the shipped settings document and levels, a cross-promotion campaign and the schema
        stream, prints its URL and one line per request, and runs until Ctrl-C.
        Play against it with
          dotnet run --project src/Mirovan.Host -- --server URL
        """;

    public static async Task<int> Main(string[] args)
    {
        int port = 0;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h")
            {
                Console.WriteLine(Usage);
                return 0;
            }

            if (args[i] != "--port")
            {
                Console.Error.WriteLine($"Mirovan.TestBackend: unknown option \"{args[i]}\"");
                Console.Error.WriteLine(Usage);
                return 2;
            }

            if (i + 1 >= args.Length || !int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
            {
                Console.Error.WriteLine("Mirovan.TestBackend: --port needs a port number from 0 to 65535");
                return 2;
            }
        }

        string shipped = Path.Combine(AppContext.BaseDirectory, "Shipped");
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

        await using TestBackend backend = started;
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

        var stopped = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stopped.TrySetResult(context.Signal.ToString());
        }

        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        output.WriteLine($"Mirovan test backend listening on {backend.BaseUrl}");
        output.WriteLine($"play against it: dotnet run --project src/Mirovan.Host -- --server {backend.BaseUrl}");
        output.Flush();
        string signal = await stopped.Task.ConfigureAwait(false);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{signal}: stopped after {backend.RequestCount} requests from {backend.Players.Count} players, {backend.AnalyticsEvents.Count} analytics events, {backend.StreamPosts.Count} stream posts"));
        output.Flush();
        return 0;
    }
}
