using System.Globalization;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Host;
using TextWriter = System.IO.TextWriter;

namespace Mirovan.Tests.Host;

/// <summary>
/// The program's device clock across launches: simulated time runs ahead of the machine's, so a quick relaunch
/// goes on from where the last launch's clock stopped; a damaged note, or one far ahead of the machine, falls back
/// to the machine's time. While a launch runs, its note stays at or after its clock.
/// </summary>
[Collection("GameHost")]
public sealed class DeviceClockRelaunchTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-clock").FullName;

    private string NotePath => Path.Combine(m_folder, DeviceClockFile.FILE_NAME);

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Fact]
    public void AQuickRelaunchStartsItsClockAfterThePreviousLaunchEndedAndItRunsOnFromThere()
    {
        // 30 simulated seconds play in a fraction of that, so the launch ends ahead of the machine's time.
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "1800", "--data", m_folder], TextWriter.Null, TextWriter.Null));
        DateTime ended = Noted();
        Assert.True(ended > DateTime.UtcNow.AddSeconds(10), $"the launch ended at {ended:O}, not ahead of the machine");

        using (GameHost host = HostRunner.StartHost(Options(), m_folder))
        {
            DateTime start = host.Device.Clock.UtcNow;
            Assert.InRange(start, ended, ended.AddSeconds(1));
            Assert.Contains(host.LogLines, line => line.Level == LogLevel.Info && line.Message.Contains("the clock goes on from there", StringComparison.Ordinal));
        }

        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "600", "--data", m_folder], TextWriter.Null, TextWriter.Null));
        Assert.InRange(Noted(), ended.AddSeconds(10), ended.AddSeconds(12));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("")]
    public void ADamagedNoteFallsBackToTheMachinesTimeWithALogLineAndTheLaunchWritesASoundOne(string content)
    {
        File.WriteAllText(NotePath, content);
        DateTime before = DateTime.UtcNow;

        using (GameHost host = HostRunner.StartHost(Options(), m_folder))
        {
            Assert.InRange(host.Device.Clock.UtcNow, before, DateTime.UtcNow.AddSeconds(1));
            Assert.Contains(host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("is damaged", StringComparison.Ordinal));
        }

        Assert.Equal(content, File.ReadAllText(NotePath + ".corrupt"));
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "60", "--data", m_folder], TextWriter.Null, TextWriter.Null));
        Assert.InRange(Noted(), before, DateTime.UtcNow.AddSeconds(5));
    }

    [Theory]
    [InlineData("3000-01-01T00:00:00.0000000Z")]
    [InlineData("9999-12-31T23:59:30.0000000Z")]
    public void ANoteFarAheadOfTheMachineIsNotBelievedButKeptAndTheClockRunsFromTheMachinesTime(string noted)
    {
        File.WriteAllText(NotePath, noted + "\n");
        DateTime before = DateTime.UtcNow;

        using (GameHost host = HostRunner.StartHost(Options(), m_folder))
        {
            Assert.InRange(host.Device.Clock.UtcNow, before, DateTime.UtcNow.AddSeconds(1));
            Assert.Contains(host.LogLines, line => line.Level == LogLevel.Warning && line.Message.Contains("it is not believed", StringComparison.Ordinal));
        }

        Assert.Equal(noted + "\n", File.ReadAllText(NotePath + ".corrupt"));
        Assert.Equal(0, HostProgram.Run(["--runs", "0", "--frames", "600", "--data", m_folder], TextWriter.Null, TextWriter.Null));
        Assert.InRange(Noted(), before.AddSeconds(10), DateTime.UtcNow.AddSeconds(15));
    }

    [Fact]
    public void AtTheCalendarsEndTheClockStaysThereWhileTheGamePlaysOn()
    {
        // The machine itself stands half a minute before the end, and the note 30 s later still.
        File.WriteAllText(NotePath, "9999-12-31T23:59:30.0000000Z\n");
        DateTime end = DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc);

        using (GameHost host = HostRunner.StartHost(Options(), m_folder, null, new DateTime(9999, 12, 31, 23, 59, 0, DateTimeKind.Utc)))
        {
            Assert.Equal(new DateTime(9999, 12, 31, 23, 59, 30, DateTimeKind.Utc), host.Device.Clock.UtcNow);
            BootScene.Register();
            SceneManager.LoadScene(BootScene.NAME);
            var autopilot = new Autopilot(host);
            Assert.True(autopilot.WaitForMenu(), "the game never reached its menu");
            Assert.NotNull(autopilot.PlayRun());
            host.RunFor(40f);

            Assert.Equal(end, host.Device.Clock.UtcNow);
            Assert.Equal(DateTimeKind.Utc, host.Device.Clock.UtcNow.Kind);
            Assert.Equal(0, host.ErrorCount);
        }

        Assert.Equal(end, Noted());
    }

    [Fact]
    public void AtEveryFrameOfARunTheNoteIsAtOrAfterTheClockSoAKilledLaunchNeverStartsTheNextOneBehind()
    {
        using GameHost host = HostRunner.StartHost(Options(), m_folder);
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        var autopilot = new Autopilot(host);
        var behind = new List<string>();
        int frames = 0;

        // Between two frames is where a kill -9 finds the launch: the clock and the note on disk are what it leaves.
        autopilot.BeforeFrame = () =>
        {
            frames++;
            DateTime now = host.Device.Clock.UtcNow;
            DateTime noted = NotedOrNone();
            if (noted < now)
            {
                behind.Add(string.Create(CultureInfo.InvariantCulture, $"frame {frames}: clock {now:O}, note {noted:O}"));
            }
        };
        Assert.True(autopilot.WaitForMenu(), "the game never reached its menu");
        Assert.NotNull(autopilot.PlayRun());
        Assert.NotNull(autopilot.PlayRun());

        Assert.True(behind.Count == 0, $"the note was behind the clock at {behind.Count} of {frames} frames, first {behind.FirstOrDefault()}");
        DateTime last = host.Device.Clock.UtcNow;
        DateTime next = new DeviceClockFile(m_folder).LaunchStart(DateTime.UtcNow, out string note, out bool damaged);
        Assert.False(damaged, note);
        Assert.InRange(next, last, last + DeviceClockLease.Lease);
    }

    private static HostCommandLine Options() => HostCommandLine.Parse([], out _)!;

    private DateTime Noted() =>
        DateTime.Parse(File.ReadAllText(NotePath).Trim(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);

    private DateTime NotedOrNone() => File.Exists(NotePath) ? Noted() : DateTime.MinValue;
}
