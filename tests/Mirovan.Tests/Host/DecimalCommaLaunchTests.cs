using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Mirovan.Host;
using Mirovan.Tests.Foundation;
using Mirovan.Tests.Game.Run;
using TextWriter = System.IO.TextWriter;
using Backend = Mirovan.TestBackend.TestBackend;

namespace Mirovan.Tests.Host;

/// <summary>
/// Whole launches on a machine whose culture writes decimals with a comma: what the program prints, sends
/// and stores is machine text, the same under every culture.
/// </summary>
[Collection("GameHost")]
public sealed partial class DecimalCommaLaunchTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-culture").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    public async Task UnderADecimalCommaCultureTheProgramPrintsSendsAndStoresNumbersThatAnyMachineReads(string culture)
    {
        await using Backend backend = await Backend.StartAsync();
        ShippedLevels.LoadInto(backend);
        var output = new StringWriter();
        int code;
        using (new CultureScope(culture))
        {
            Assert.Equal((culture, ","), (CultureInfo.CurrentCulture.Name, CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator));
            code = HostProgram.Run(["--runs", "1", "--data", m_folder, "--server", backend.BaseUrl], output, TextWriter.Null);
        }

        Assert.True(code == 0, output.ToString());
        Assert.DoesNotMatch(DecimalComma(), output.ToString());
        Assert.Matches(@"simulated \d+\.\d+ s", output.ToString());

        // The backend read every body as JSON, checked every signature and kept the session's report.
        Assert.All(backend.Requests, request =>
        {
            Assert.True(request.Body.Length == 0 || IsJson(request.Body), $"{request.Url} sent no JSON: {request.Body}");
            Assert.True(request.SignatureChecked is false || request.SignatureValid, $"{request.Url} was not signed right");
        });
        Assert.Contains(backend.AnalyticsEvents, record => (string?)record["event_type"] == "session_length");

        // A machine of another culture reads what this one stored and plays on without an error.
        var relaunch = new StringWriter();
        using (new CultureScope(string.Empty))
        {
            code = HostProgram.Run(["--runs", "1", "--data", m_folder], relaunch, TextWriter.Null);
        }

        Assert.True(code == 0, relaunch.ToString());
        Assert.Contains("run 1: level 2 ", relaunch.ToString(), StringComparison.Ordinal);

        // A stored file the relaunch could not read would have been kept aside as a ".corrupt" copy.
        Assert.Empty(Directory.GetFiles(m_folder, "*.corrupt*", SearchOption.AllDirectories));
    }

    private static bool IsJson(string text)
    {
        try
        {
            JsonNode.Parse(text);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    [System.Text.RegularExpressions.GeneratedRegex(@"\d,\d")]
    private static partial System.Text.RegularExpressions.Regex DecimalComma();
}
