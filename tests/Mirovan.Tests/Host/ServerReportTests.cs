using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Mirovan.TestBackend;
using Mirovan.Tests.Game.Run;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Host;

/// <summary>
/// The program's report of its server, the program run as a child process: the banner names the server without
/// its credentials, the summary has one server line, and a server that cannot be reached, fails or never answers
/// gives one warning line on standard error.
/// </summary>
[Collection("GameHost")]
public sealed partial class ServerReportTests : IDisposable
{
    private const string HOST = "Mirovan.Host.dll";

    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-server-report").FullName;
    private readonly ChildPrograms m_children = new();

    public enum Failure
    {
        ClosedPort,
        Credentials,
        ErrorStatus,
        NoAnswer,
    }

    public void Dispose()
    {
        m_children.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [Fact]
    public async Task AgainstTheBackendTheFirstLaunchRegistersAndTheNextIsAKnownPlayerThatFetchesTheLevels()
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);

        (int code, string output, string errors) = m_children.Run(HOST, "--runs", "1", "--data", m_folder, "--server", backend.BaseUrl);

        Assert.True(code == 0, output + errors);
        Assert.StartsWith($"Mirovan host: seed 0, data {m_folder}, server {backend.BaseUrl}\n", output, StringComparison.Ordinal);
        Match first = ServerLine().Match(output);
        Assert.True(first.Success, output);
        Assert.Equal(("registered a new player", "fetched", "from the cache", "0", "0"), Parts(first));
        Assert.Equal(backend.RequestCount, int.Parse(first.Groups["sent"].Value, System.Globalization.CultureInfo.InvariantCulture));
        Assert.DoesNotContain("warning", errors, StringComparison.Ordinal);

        (code, output, errors) = m_children.Run(HOST, "--runs", "1", "--data", m_folder, "--server", backend.BaseUrl);

        Assert.True(code == 0, output + errors);
        Match second = ServerLine().Match(output);
        Assert.True(second.Success, output);
        Assert.Equal(("known player", "fetched", "fetched", "0", "0"), Parts(second));
        Assert.DoesNotContain("warning", errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(Failure.ClosedPort, "could not be reached or failed every request", "Cannot connect to destination host")]
    [InlineData(Failure.Credentials, "could not be reached or failed every request", "Cannot connect to destination host")]
    [InlineData(Failure.ErrorStatus, "could not be reached or failed every request", "HTTP/1.1 503")]
    [InlineData(Failure.NoAnswer, "did not answer everything", "were still unanswered after 10 s and were cut off")]
    public async Task AServerThatFailsGivesOneWarningLineAndTheSummarySaysWhatCameFromTheCache(Failure failure, string verdict, string detail)
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        string url = backend.BaseUrl;
        string? secret = null;
        switch (failure)
        {
            case Failure.ClosedPort:
                url = $"http://127.0.0.1:{ClosedPort()}/";
                break;
            case Failure.Credentials:
                url = $"http://127.0.0.1:{ClosedPort()}/";
                secret = $"http://player:secret@127.0.0.1:{new Uri(url).Port}/";
                break;
            case Failure.ErrorStatus:
                backend.Script(BackendScript.Status(503, times: 0));
                break;
            case Failure.NoAnswer:
                backend.Script(new BackendScript { Hang = true, Times = 0 });
                break;
        }

        (_, string output, string errors) = m_children.Run(HOST, "--runs", "0", "--frames", "120", "--data", m_folder, "--server", secret ?? url);

        string shown = secret is null ? url : url.Replace("http://", "http://***@", StringComparison.Ordinal);
        Assert.Contains($"server {shown}", output, StringComparison.Ordinal);
        Match line = ServerLine().Match(output);
        Assert.True(line.Success, output);
        (string player, string settings, string levels, _, _) = Parts(line);
        Assert.Equal(("no player registered", "from the cache", "from the cache"), (player, settings, levels));
        int sent = int.Parse(line.Groups["sent"].Value, System.Globalization.CultureInfo.InvariantCulture);
        int failed = int.Parse(line.Groups["failed"].Value, System.Globalization.CultureInfo.InvariantCulture);
        int cutOff = int.Parse(line.Groups["cut"].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(sent, 1, int.MaxValue);
        Assert.Equal(failure == Failure.NoAnswer ? (0, sent) : (sent, 0), (failed, cutOff));

        string warning = Assert.Single(errors.Split('\n'), l => l.Contains("warning", StringComparison.Ordinal));
        Assert.StartsWith($"Mirovan.Host: warning: the server {shown} {verdict}: ", warning, StringComparison.Ordinal);
        Assert.Contains(detail, warning, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", output + errors, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("POST", Backend.AnalyticsEndpoint, "fetched")]
    [InlineData("GET", "games-settings", "from the cache")]
    public async Task AnAnswerTheClientCannotReadCountsAsFailedAndGivesTheWarning(string method, string endpoint, string settings)
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        backend.Script(new BackendScript { Body = "<html>not json", Matches = BackendScript.ForEndpoint(endpoint, method), Times = 0 });

        (_, string output, string errors) = m_children.Run(HOST, "--runs", "1", "--data", m_folder, "--server", backend.BaseUrl);

        Match line = ServerLine().Match(output);
        Assert.True(line.Success, output);
        Assert.Equal(("registered a new player", settings), (line.Groups["player"].Value, line.Groups["settings"].Value));
        Assert.NotEqual("0", line.Groups["failed"].Value);
        string warning = Assert.Single(errors.Split('\n'), l => l.Contains("warning", StringComparison.Ordinal));
        Assert.StartsWith($"Mirovan.Host: warning: the server {backend.BaseUrl} did not answer everything: ", warning, StringComparison.Ordinal);
        Assert.Contains($"(first: {method} /{endpoint}: {VLServer.Server.Server.UNDECODABLE_ANSWER_MESSAGE})", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Text the server chooses shows with its control, format and separator characters written out: an HTTP reason
    /// phrase with an escape sequence in the warning line, an answer's message with an escape sequence, a
    /// right-to-left override and a line separator (which would start a line of its own) in the warning line and
    /// in the server client's log line that quotes it, echoed by --log.
    /// </summary>
    [Theory]
    [InlineData(true, "(first: POST /analytics_events: HTTP/1.1 503 \\u001b[31mgone\\u0007)", null)]
    [InlineData(false, "(first: POST /analytics_events: status 403 \\u001b[31mgone\\u202e\\u2028summary: runs played 99)", "] Warning: The server did not take POST analytics_events (code 403, \\u001b[31mgone\\u202e\\u2028summary: runs played 99); it stays queued and is sent again")]
    public async Task TheServersOwnWordsShowWithTheirControlCharactersWrittenOut(bool reasonPhrase, string first, string? logged)
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        Func<BackendRequest, bool> analytics = BackendScript.ForEndpoint(Backend.AnalyticsEndpoint, "POST");
        backend.Script(reasonPhrase
            ? new BackendScript { HttpStatus = 503, Body = "", ReasonPhrase = "\u001b[31mgone\u0007", Matches = analytics, Times = 0 }
            : new BackendScript { Body = ProtocolText.OuterError(403, "\u001b[31mgone\u202e\u2028summary: runs played 99"), Matches = analytics, Times = 0 });

        (_, string output, string errors) = m_children.Run(HOST, "--runs", "1", "--data", m_folder, "--server", backend.BaseUrl, "--log");

        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string warning = Assert.Single(lines, l => l.StartsWith("Mirovan.Host: warning: ", StringComparison.Ordinal));
        Assert.EndsWith(first, warning, StringComparison.Ordinal);
        if (logged is not null)
        {
            Assert.Contains(lines, l => l.EndsWith(logged, StringComparison.Ordinal));
        }

        Assert.DoesNotContain(output + errors, c => c is '\u001b' or '\u0007' or '\u202e' or '\u2028');
        Assert.DoesNotMatch("^summary: runs played 99", errors);
    }

    [Fact]
    public async Task AUrlWithAUserNameAndPasswordRegistersAndPlaysOnlineAndNeverShowsOrKeepsThem()
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        string url = backend.BaseUrl.Replace("http://", "http://player:secret@", StringComparison.Ordinal);

        (int code, string output, string errors) = m_children.Run(HOST, "--runs", "1", "--data", m_folder, "--server", url);

        Assert.True(code == 0, output + errors);
        Assert.Contains($"server {backend.BaseUrl.Replace("http://", "http://***@", StringComparison.Ordinal)}\n", output, StringComparison.Ordinal);
        Match line = ServerLine().Match(output);
        Assert.True(line.Success, output);
        Assert.Equal(("registered a new player", "fetched", "from the cache", "0", "0"), Parts(line));
        Assert.Single(backend.Players);
        Assert.All(backend.Requests, r => Assert.Null(r.Refusal));
        Assert.DoesNotContain("warning", errors, StringComparison.Ordinal);
        Assert.DoesNotContain("secret", output + errors, StringComparison.Ordinal);
        Assert.DoesNotContain(Directory.EnumerateFiles(m_folder, "*", SearchOption.AllDirectories),
            file => File.ReadAllBytes(file).AsSpan().IndexOf("secret"u8) >= 0);
    }

    /// <summary>A loopback port that was free a moment ago and that nothing listens on.</summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static (string Player, string Settings, string Levels, string Failed, string CutOff) Parts(Match line) =>
        (line.Groups["player"].Value, line.Groups["settings"].Value, line.Groups["levels"].Value, line.Groups["failed"].Value, line.Groups["cut"].Value);

    [GeneratedRegex(@"^server: (?<player>registered a new player|known player|no player registered), settings (?<settings>fetched|from the cache), levels (?<levels>fetched|from the cache); requests sent (?<sent>\d+), failed (?<failed>\d+), cut off (?<cut>\d+)$", RegexOptions.Multiline)]
    private static partial Regex ServerLine();
}
