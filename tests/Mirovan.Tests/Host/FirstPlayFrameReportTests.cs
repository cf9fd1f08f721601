using System.Globalization;
using System.Text.RegularExpressions;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Host;
using TextWriter = System.IO.TextWriter;

namespace Mirovan.Tests.Host;

/// <summary>
/// The report's first frame of play: the frame after the one in which the game first stood ready in its menu,
/// with the time since the process started; a launch that never reached the menu names none.
/// </summary>
[Collection("GameHost")]
public sealed partial class FirstPlayFrameReportTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-first-play").FullName;

    public void Dispose() => Directory.Delete(m_folder, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(400)]
    public void ALaunchThatReachedItsMenuNamesTheFrameAfterItAndWhenItCame(int framesPastTheFirstPlayFrame)
    {
        int firstPlayFrame = MenuFrames(Path.Combine(m_folder, "probe")) + 1;
        string frames = (firstPlayFrame + framesPastTheFirstPlayFrame).ToString(CultureInfo.InvariantCulture);

        var output = new StringWriter();
        int code = HostProgram.Run(["--runs", "1", "--frames", frames, "--data", Path.Combine(m_folder, "launch")], output, TextWriter.Null);

        Assert.True(code == 0, output.ToString());
        Match reported = FirstPlayPattern().Match(output.ToString());
        Assert.True(reported.Success, output.ToString());
        Assert.Equal(firstPlayFrame, int.Parse(reported.Groups["frame"].Value, CultureInfo.InvariantCulture));
        double seconds = double.Parse(reported.Groups["seconds"].Value, CultureInfo.InvariantCulture);
        double processAge = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalSeconds;
        Assert.InRange(seconds, 0d, processAge);
    }

    [Theory]
    [InlineData("0", "50")]
    [InlineData("1", "5")]
    public void ALaunchThatNeverStoodInItsMenuNamesNoFirstPlayFrame(string runs, string frames)
    {
        var output = new StringWriter();
        HostProgram.Run(["--runs", runs, "--frames", frames, "--data", m_folder], output, TextWriter.Null);

        Assert.Contains($"frames {frames}, ", output.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("first play frame", output.ToString(), StringComparison.Ordinal);
    }

    /// <summary>The frames a fresh game needs until it stands ready in its menu, counted by an autopilot of its own.</summary>
    private static int MenuFrames(string data)
    {
        using var host = new GameHost(new GameHostOptions { DataFolder = data, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });
        BootScene.Register();
        SceneManager.LoadScene(BootScene.NAME);
        var autopilot = new Autopilot(host);
        Assert.True(autopilot.WaitForMenu());
        Assert.Equal(0, autopilot.FirstPlayFrame);
        int frames = autopilot.Frames;
        host.Quit();
        return frames;
    }

    [GeneratedRegex(@"first play frame (?<frame>\d+) at (?<seconds>\d+\.\d+) s after the process started, ")]
    private static partial Regex FirstPlayPattern();
}
