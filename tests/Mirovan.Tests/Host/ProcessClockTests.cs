using Mirovan.Host;

namespace Mirovan.Tests.Host;

/// <summary>
/// The process's age that the report's first play frame is timed by: the kernel's uptime less the process's
/// start, both on the boot-time clock, so a wall clock set during a launch does not move it.
/// </summary>
public sealed class ProcessClockTests
{
    private const string UPTIME = "200.50 1603.37\n";

    [Theory]
    [InlineData("4242 (Mirovan.Host) S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 12345 3133440 386 18446744073709551615 0\n", UPTIME, 77.05)]
    [InlineData("4242 (a) b (c d) S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 12345 3133440 386 18446744073709551615 0\n", UPTIME, 77.05)]
    [InlineData("4242 (Mirovan.Host) S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 20051 3133440 386 0\n", UPTIME, 0d)]
    public void TheAgeIsTheUptimeLessTheProcessStart(string stat, string uptime, double seconds)
    {
        Assert.Equal(TimeSpan.FromSeconds(seconds), ProcessClock.AgeFrom(stat, uptime));
    }

    [Theory]
    [InlineData("4242 (Mirovan.Host) S 4200 4242", UPTIME)]
    [InlineData("4242 Mirovan.Host S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 12345 3133440", UPTIME)]
    [InlineData("4242 (Mirovan.Host) S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 -12 3133440", UPTIME)]
    [InlineData("4242 (Mirovan.Host) S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 12345 3133440", "")]
    [InlineData("4242 (Mirovan.Host) S 4200 4242 4200 34816 4242 4194304 102 0 0 0 0 0 0 0 20 0 9 0 12345 3133440", "200,50 1603,37")]
    public void TextsThatAreNotTheKernelsGiveNoAge(string stat, string uptime)
    {
        Assert.Null(ProcessClock.AgeFrom(stat, uptime));
    }
}
