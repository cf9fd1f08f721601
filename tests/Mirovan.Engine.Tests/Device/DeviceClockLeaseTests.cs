/*
 * Steps a GameHost through short and very long frames and, after each, compares the moment in the
 * clock's file with the clock itself. The note must lie at or after the clock, yet no further
 * ahead than DeviceClockLease.Lease. Noted reads the file from disk, so the checks rest on what
 * was really written and not on what the lease holds in memory.
 */
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;

namespace Mirovan.Engine.Tests.Device;

/// <summary>A host whose device clock runs with its frames, as the program's does, with the clock's lease on its data folder.</summary>
[Collection("GameHost")]
public sealed class DeviceClockLeaseTests : IDisposable
{
    private static readonly DateTime Launched = new(2026, 12, 18, 22, 0, 0, DateTimeKind.Utc);

    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void TheNoteStaysAtOrAfterTheClockThroughShortAndLongFramesAndTheEndNotesTheClockItself()
    {
        var file = new DeviceClockFile(m_folder.Path);
        DateTime last;
        using (GameHost host = StartHost(out DeviceClock clock))
        {
            var lease = host.AddSystem(new DeviceClockLease(file, clock));
            Assert.True(Noted(file) >= clock.UtcNow, "the first lease is taken before the first frame");

            // A minute and a half of 1/60 s frames, then frames longer than the lease's head start and than the lease.
            var frames = Enumerable.Repeat(1f / 60f, 90 * 60).Concat([45f, 1f / 60f, 90f, 1f / 60f]);
            foreach (float frame in frames)
            {
                host.Step(frame);
                Assert.True(Noted(file) >= clock.UtcNow, string.Create(CultureInfo.InvariantCulture, $"after a frame of {frame} s the note {Noted(file):O} is behind the clock {clock.UtcNow:O}"));
                Assert.True(Noted(file) <= clock.UtcNow + DeviceClockLease.Lease);
            }

            // Close gives up the head start and writes the clock's exact value, hence equality
            // here where the frames above allowed a range.
            lease.Close();
            Assert.Equal(clock.UtcNow, Noted(file));
            host.Step();
            Assert.True(Noted(file) > clock.UtcNow, "a frame after the close takes a lease again");
            last = clock.UtcNow;
        }

        // The step after Close left the note ahead of the clock, so equality here shows that
        // disposing the host closes the lease again.
        Assert.Equal(last, Noted(file));
    }

    private GameHost StartHost(out DeviceClock clock)
    {
        // The source is the launch moment plus the host's frame time, so a 45 s step moves the
        // clock by 45 s however fast the test runs.
        var frameClock = new DeviceClock(() => DeviceClock.AddSeconds(Launched, Time.realtimeSinceStartupAsDouble));
        clock = frameClock;
        return new GameHost(new GameHostOptions { DataFolder = m_folder.Path, Clock = frameClock });
    }

    private static DateTime Noted(DeviceClockFile file) =>
        DateTime.Parse(File.ReadAllText(file.FilePath).Trim(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
}
