using Mirovan.Engine.Core;

namespace Mirovan.Engine.Device;

/// <summary>
/// Keeps the device clock's note ahead of the clock while a launch runs, so that a launch killed at any
/// moment (a phone's system ending the game, kill -9) leaves a note at or after every time it used: the note
/// holds the clock's time plus <see cref="Lease"/>, and is written anew at the start of the first frame whose
/// clock is within <see cref="RenewalHeadStart"/> of the noted time. A frame costs one comparison; the file is
/// written once every <see cref="Lease"/> less <see cref="RenewalHeadStart"/> of the clock's time.
/// <see cref="Close"/> (and the host's end, when nothing closed it) notes the clock's time itself: the clock
/// moves only with the frames, and a frame after it takes a lease again before anything runs on it, so the next
/// quick launch goes on exactly where this one stopped instead of a lease later.
/// </summary>
public sealed class DeviceClockLease : IHostSystem
{
    /// <summary>
    /// How far ahead of the clock the note runs: 60 s. That is what a killed launch can cost the next one (its
    /// clock starts at most a minute after the last time the killed launch used), and small beside the offline
    /// time the game counts in minutes and hours.
    /// </summary>
    public static readonly TimeSpan Lease = TimeSpan.FromSeconds(60);

    /// <summary>
    /// How long before the noted time the lease is renewed: 30 s. A frame is 1/60 s, so no frame outruns the note
    /// before its renewal; a single frame longer than this (a test may step any amount) is covered at its start,
    /// before the game's code runs. It makes one write in every 30 s of the clock: one or two a run of the
    /// program's autopilot, each a small whole-file write.
    /// </summary>
    public static readonly TimeSpan RenewalHeadStart = TimeSpan.FromSeconds(30);

    private readonly DeviceClockFile m_file;
    private readonly DeviceClock m_clock;
    private DateTime m_noted;
    private DateTime m_renewAfter;
    private bool m_failing;

    /// <summary>Takes the first lease at once, before the launch has used its clock.</summary>
    public DeviceClockLease(DeviceClockFile file, DeviceClock clock)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(clock);
        m_file = file;
        m_clock = clock;
        Renew(clock.UtcNow);
    }

    /// <summary>The time the note holds (or was last meant to hold, when a write failed).</summary>
    public DateTime Noted => m_noted;

    public void BeginFrame()
    {
        DateTime now = m_clock.UtcNow;
        if (now > m_renewAfter)
        {
            Renew(now);
        }
    }

    /// <summary>Notes the clock's time, as a launch does at its end.</summary>
    public void Close()
    {
        DateTime now = m_clock.UtcNow;
        if (Write(now))
        {
            m_noted = now;
        }

        // Any frame after this one takes a lease again.
        m_renewAfter = now - RenewalHeadStart;
    }

    /// <summary>The host ends: the note keeps the clock's time unless it holds it already.</summary>
    public void Reset()
    {
        if (m_noted != m_clock.UtcNow)
        {
            Close();
        }
    }

    private void Renew(DateTime now)
    {
        DateTime until = DeviceClock.AddSeconds(now, Lease.TotalSeconds);
        if (Write(until))
        {
            m_noted = until;

            // A note at the calendar's end never needs renewing.
            m_renewAfter = until == DateTime.MaxValue ? DateTime.MaxValue : until - RenewalHeadStart;
        }
        else
        {
            // A folder that cannot be written is tried again after a head start's time, not every frame.
            m_renewAfter = DeviceClock.AddSeconds(now, RenewalHeadStart.TotalSeconds);
        }
    }

    /// <summary>Writes the note; a failure is logged once until a write succeeds again, and a write the stored files' policy holds is no failure.</summary>
    private bool Write(DateTime utc)
    {
        try
        {
            if (!m_file.Record(utc))
            {
                return false;
            }

            m_failing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!m_failing)
            {
                Log.Warning($"The device clock's note cannot be written in {Path.GetDirectoryName(m_file.FilePath)}: {e.Message}; a launch killed now may start its next clock behind this one");
                m_failing = true;
            }

            return false;
        }
    }
}
