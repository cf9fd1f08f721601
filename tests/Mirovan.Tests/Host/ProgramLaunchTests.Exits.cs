using System.Diagnostics;
using System.Text.RegularExpressions;
using Mirovan.Host;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;
using TextWriter = System.IO.TextWriter;

namespace Mirovan.Tests.Host;

/// <summary>What a launch reports and how it exits: relaunches after a break, runs the game does not offer, errors and secrets.</summary>
public sealed partial class ProgramLaunchTests
{
    [Fact]
    public void ARelaunchAfterAFiveMinuteBreakOfflineAnswersTheOfflineEarningsAndPlaysItsRuns()
    {
        var first = new StringWriter();
        Assert.Equal(0, HostProgram.Run(["--runs", "1", "--data", m_folder], first, TextWriter.Null));
        long bank = long.Parse(SummaryPattern().Match(first.ToString()).Groups["bank"].Value, System.Globalization.CultureInfo.InvariantCulture);

        // Offline the earnings popup's video button is refused with an info popup: the autopilot closes it
        // and collects plainly, and the runs asked are played.
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = HostProgram.Run(["--runs", "2", "--data", m_folder], output, errors, null, new LaunchHooks { LaunchedAt = DateTime.UtcNow.AddMinutes(5) });

        Assert.True(code == 0, output + errors.ToString());
        Assert.Empty(errors.ToString());
        string report = output.ToString();
        Assert.Contains($"continuing from level 2 \"Suburbs\" with ", report, StringComparison.Ordinal);
        Assert.Contains("run 2: level ", report, StringComparison.Ordinal);
        Assert.Contains("summary: runs played 2, ", report, StringComparison.Ordinal);
        Assert.Contains("boosts taken 0, drills taken 0;", report, StringComparison.Ordinal);
        Assert.DoesNotContain("offered no run", report, StringComparison.Ordinal);
        long continued = long.Parse(Regex.Match(report, @"with (\d+) coins in the bank").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(continued > bank, $"the offline earnings were not paid: {report}");
    }

    [Fact]
    public void WhenTheGameOffersFewerRunsThanAskedTheProgramSaysWhyAndExitsWith3()
    {
        // Settings that let nobody play without a connection: offline, every tap to start is refused.
        var output = new StringWriter();
        var errors = new StringWriter();
        var hooks = new LaunchHooks { MenuReached = () => Corvane.GameSettings!.GetGameSettings()!.forceConnectionSettings = new ForceConnectionSettings { enabled = true } };

        int code = HostProgram.Run(["--runs", "2", "--data", m_folder], output, errors, null, hooks);

        Assert.True(code == HostRunner.FEWER_RUNS_EXIT_CODE, output + errors.ToString());
        Assert.Contains("run 1: stopped, the game asks for a connection to play", output.ToString(), StringComparison.Ordinal);
        Assert.Equal("Mirovan.Host: played 0 runs of 2 asked: run 1: the game asks for a connection to play", errors.ToString().Trim());
    }

    [Fact]
    public void TheFrameLimitEndingALaunchFirstIsNoShortfall()
    {
        var errors = new StringWriter();

        int code = HostProgram.Run(["--runs=3", "--frames=600", "--data", m_folder], TextWriter.Null, errors);

        Assert.Equal(0, code);
        Assert.Empty(errors.ToString());
    }

    [Fact]
    public void ACorruptPreferencesFileShowsItsReasonOnStandardErrorWithoutTheLogOption()
    {
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "60", "--data", m_folder], TextWriter.Null, TextWriter.Null));
        string preferences = Path.Combine(m_folder, "preferences.json");
        File.WriteAllText(preferences, "{ not preferences");
        Process child = m_children.Start("Mirovan.Host.dll", "--runs", "1", "--data", m_folder);

        (int code, string output, string errors) = ChildPrograms.WaitForEnd(child, "the program did not end");

        Assert.Equal(HostRunner.ERRORS_EXIT_CODE, code);
        Assert.Contains(", 1 error\n", output, StringComparison.Ordinal);
        string[] lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\[\d+\] Error: .*preferences", lines[0]);
        Assert.Equal("Mirovan.Host: the game logged 1 error", lines[1]);
    }

    [Fact]
    public void WithTheLogOptionEveryLineShowsWithItsLevelAndAPasswordInTheServerUrlIsNeverPrinted()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        int code = HostProgram.Run(["--runs", "0", "--frames", "300", "--data", m_folder, "--log", "--server", "http://mallory:s3cret@127.0.0.1:9/"], output, errors);

        Assert.Equal(0, code);
        Assert.Contains("Mirovan host: seed 0, data ", output.ToString(), StringComparison.Ordinal);
        Assert.Contains(", server http://***@127.0.0.1:9/", output.ToString(), StringComparison.Ordinal);
        Assert.NotEmpty(errors.ToString());
        Assert.All(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Matches(@"^(\[\d+\] (Info|Warning|Error|Exception): |Mirovan\.Host: warning: the server http://\*\*\*@127\.0\.0\.1:9/ )", line));
        Assert.DoesNotContain("s3cret", output.ToString() + errors, StringComparison.Ordinal);
        Assert.DoesNotContain("mallory", output.ToString() + errors, StringComparison.Ordinal);

        var refused = new StringWriter();
        Assert.Equal(HostRunner.USAGE_EXIT_CODE, HostProgram.Run(["--server=http://mallory:s3cret@127.0.0.1:9/?env=live"], TextWriter.Null, refused));
        Assert.Equal("Mirovan.Host: --server needs an http or https URL without query, not \"http://***@127.0.0.1:9/?env=***\"", refused.ToString().Trim());
    }
}
