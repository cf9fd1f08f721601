using Mirovan.Host;

namespace Mirovan.Tests.Host;

[Collection("GameHost")]
public sealed class HostProgramTests
{
    [Theory]
    [InlineData(new string[0], 5, 0, "mirovan-data", 0, false)]
    [InlineData(new[] { "--frames", "30", "--seed", "-7", "--data", "saves", "--runs", "2" }, 2, 30, "saves", -7, false)]
    [InlineData(new[] { "--runs", "0" }, 0, 0, "mirovan-data", 0, false)]
    [InlineData(new[] { "--help" }, 5, 0, "mirovan-data", 0, true)]
    public void OptionsAreRead(string[] args, int runs, int frames, string data, int seed, bool help)
    {
        HostCommandLine options = HostCommandLine.Parse(args, out string? error)!;

        Assert.Null(error);
        Assert.Equal(runs, options.Runs);
        Assert.Equal(frames, options.Frames);
        Assert.Equal(data, options.DataFolder);
        Assert.Equal(seed, options.Seed);
        Assert.Equal(help, options.ShowHelp);
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--runs", "-2")]
    [InlineData("--runs")]
    [InlineData("--data")]
    [InlineData("--data", "--frames")]
    [InlineData("--fast")]
    public void BadOptionsAreRefused(params string[] args)
    {
        Assert.Null(HostCommandLine.Parse(args, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void ARunBootsTheBootSceneStepsItsFramesAndReports()
    {
        string data = Path.Combine(Path.GetTempPath(), "mirovan-host-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            int code = HostRunner.Run(HostCommandLine.Parse(["--runs", "0", "--frames", "90", "--data", data], out _)!, output);

            Assert.Equal(0, code);
            Assert.True(Directory.Exists(data));
            string report = output.ToString();
            Assert.Contains("frames 90, game time 1.50 s", report, StringComparison.Ordinal);
            Assert.Contains("scenes: Boot (active)", report, StringComparison.Ordinal);
        }
        finally
        {
            if (Directory.Exists(data))
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
