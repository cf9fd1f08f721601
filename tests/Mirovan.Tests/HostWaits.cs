using System.Diagnostics;
using System.Globalization;
using Mirovan.Engine.Core;

namespace Mirovan.Tests;

/// <summary>
/// Named waits and log queries on a game host. A wait names what it awaits and fails saying so, with
/// its budget and the frames it tried.
/// </summary>
internal static class HostWaits
{
    /// <summary>How long a wait on real transfers (loopback HTTP, worker threads) may take in wall time.</summary>
    public static readonly TimeSpan TransferBudget = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds (checked before each frame and after the last);
    /// fails naming <paramref name="what"/> once <paramref name="seconds"/> of game time (whole frames of the
    /// host's frame length) have run without it.
    /// </summary>
    public static void Await(this GameHost host, string what, float seconds, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(host);
        int frames = Frames(host, seconds);
        if (!host.RunUntil(condition, frames))
        {
            Assert.Fail(string.Create(CultureInfo.InvariantCulture, $"Timed out after {seconds} s ({frames} frames) waiting for {what}"));
        }
    }

    /// <summary>
    /// Steps frames of <paramref name="frameSeconds"/>, letting a millisecond of wall time pass after each, until
    /// <paramref name="condition"/> holds; fails naming <paramref name="what"/> after <see cref="TransferBudget"/> of
    /// wall time. For transfers that finish on their own threads, however few frames that takes.
    /// </summary>
    public static void AwaitTransfer(this GameHost host, string what, Func<bool> condition, float frameSeconds = 1f / 60f)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(condition);
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!condition())
        {
            if (clock.Elapsed > TransferBudget)
            {
                Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                    $"Timed out after {TransferBudget.TotalSeconds} s of wall time ({frames} frames) waiting for {what}"));
            }

            host.Step(frameSeconds);
            frames++;
            Thread.Sleep(1);
        }
    }

    /// <summary>Whether a line of any level holds <paramref name="text"/>.</summary>
    public static bool Logged(this GameHost host, string text) =>
        Lines(host).Any(line => line.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether a line of exactly <paramref name="level"/> holds <paramref name="text"/>.</summary>
    public static bool Logged(this GameHost host, LogLevel level, string text) =>
        Lines(host).Any(line => line.Level == level && line.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Whether a line of <paramref name="atLeast"/> or above holds <paramref name="text"/>.</summary>
    public static bool LoggedAtLeast(this GameHost host, LogLevel atLeast, string text) =>
        Lines(host).Any(line => line.Level >= atLeast && line.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>The whole frames that make up <paramref name="seconds"/> of game time (a hair of rounding forgiven).</summary>
    private static int Frames(GameHost host, float seconds) => (int)MathF.Ceiling((seconds / host.FrameLength) - 1e-3f);

    private static IReadOnlyList<LogLine> Lines(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.LogLines;
    }
}
