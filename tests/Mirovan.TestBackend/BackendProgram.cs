using System.Globalization;
using System.Runtime.InteropServices;

namespace Mirovan.TestBackend;

/// <summary>
/// The loopback backend as a program: it serves the shipped settings document and levels on 127.0.0.1,
/// prints its URL for the game's --server option, and runs until Ctrl-C or SIGTERM.
/// </summary>
public static class BackendProgram
{
    public const string Usage = """
        Usage: Mirovan.TestBackend [--port N]

        Serves the game's server protocol on http://127.0.0.1 (a free port unless --port is given)
        with the shipped settings document and levels, prints its URL and runs until Ctrl-C.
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
        await using TestBackend backend = await TestBackend.StartAsync(port).ConfigureAwait(false);
        backend.LoadDocuments(
            await File.ReadAllTextAsync(Path.Combine(shipped, "DefaultGameSettings.json")).ConfigureAwait(false),
            await File.ReadAllTextAsync(Path.Combine(shipped, "LevelList.json")).ConfigureAwait(false));

        var stopped = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Stop(PosixSignalContext context)
        {
            context.Cancel = true;
            stopped.TrySetResult(context.Signal.ToString());
        }

        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using PosixSignalRegistration terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        Console.WriteLine($"Mirovan test backend listening on {backend.BaseUrl}");
        Console.WriteLine($"play against it: dotnet run --project src/Mirovan.Host -- --server {backend.BaseUrl}");
        Console.Out.Flush();
        string signal = await stopped.Task.ConfigureAwait(false);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{signal}: stopped after {backend.RequestCount} requests from {backend.Players.Count} players, {backend.AnalyticsEvents.Count} analytics events"));
        return 0;
    }
}
