using System.Globalization;
using System.Text;

namespace Mirovan.Engine.Device;

/// <summary>
/// The device clock's note in a data folder: a UTC time at or after every time the last launch on that folder
/// used. A phone's clock never runs backwards between two launches of a game, so a launch starts its clock at
/// the later of the machine's time and that note. While a launch runs, its <see cref="DeviceClockLease"/>
/// keeps the note ahead of the clock, so a launch killed at any moment leaves a note no earlier than any time
/// it sent or stored; a launch that ends notes the clock's time at its end. The note is one line, the time in
/// the round-trip form ("2026-12-18T22:45:00.0000000Z"). A damaged note, and one further ahead of the
/// machine's time than <see cref="MaxLead"/>, is moved aside as "device_clock.txt.corrupt" and the machine's
/// time is used; so is anything that is no regular file of at most <see cref="MaxNoteBytes"/> (moved aside
/// unread under the stored files' policy, a folder with its contents). A note that cannot be read now halts the
/// launch (see <see cref="StoredFiles"/>): the clock cannot know where the last launch stopped, and the note
/// stays as it is for the next launch.
/// </summary>
public sealed class DeviceClockFile
{
    public const string FILE_NAME = "device_clock.txt";

    /// <summary>
    /// Largest note that is read, in bytes: 1 KiB. A note is one line of 29 bytes; the rest leaves room for a
    /// byte-order mark, spaces or a line end an editor may add, and nothing longer can hold a time.
    /// </summary>
    public const int MaxNoteBytes = 1024;

    /// <summary>
    /// How far ahead of the machine's time a note is believed: 30 days. A note runs ahead because the program
    /// simulates its frames faster than real time (about 50 times: a run of 23 s plays in half a second), so a
    /// launch ends ahead by its simulated time less its real time, and a quick relaunch adds its own lead. A lead
    /// of 30 days takes some 15 hours of uninterrupted play on one folder, far beyond any launch, soak or test of
    /// the program; a phone's note leads only by the lease. A note further ahead was written by a clock gone
    /// wrong or by hand (year 3000, the calendar's end), and believing it would keep the clock that far ahead
    /// until the machine's time catches up, so it is distrusted instead.
    /// </summary>
    public static readonly TimeSpan MaxLead = TimeSpan.FromDays(30);

    /// <summary>The note in <paramref name="folder"/>, read and written under <paramref name="files"/> (a policy of its own when null).</summary>
    public DeviceClockFile(string folder, StoredFiles? files = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(folder, FILE_NAME);
        Files = files ?? new StoredFiles();
    }

    public string FilePath { get; }

    /// <summary>The policy the note is read and written under; a launch hands it on to its device.</summary>
    public StoredFiles Files { get; }

    /// <summary>
    /// The time a launch starts its clock at: the later of <paramref name="machineUtc"/> and the noted end of the
    /// last launch. <paramref name="note"/> says what was found, for the log; <paramref name="damaged"/> is true
    /// when the note was set aside or not believed, or cannot be read now (then <see cref="Files"/> halts).
    /// </summary>
    public DateTime LaunchStart(DateTime machineUtc, out string note, out bool damaged)
    {
        machineUtc = DateTime.SpecifyKind(machineUtc, DateTimeKind.Utc);
        damaged = true;
        StoredFileRead read = Files.Read(FilePath, MaxNoteBytes);
        switch (read.State)
        {
            case StoredFileState.SetAside:
                note = $"The device clock's note is refused ({read.Note}); the clock starts at the machine's time";
                return machineUtc;
            case StoredFileState.CannotReadNow:
                note = $"The device clock's note {read.Note}";
                return machineUtc;
            case StoredFileState.Absent:
                damaged = false;
                note = $"The device clock has no note of an earlier launch in {FilePath}; it starts at the machine's time";
                return machineUtc;
        }

        if (!TryParse(read.Content!, out DateTime ended))
        {
            note = $"The device clock's note {FilePath} is damaged ({Files.SetAside(FilePath)}); the clock starts at the machine's time";
            return machineUtc;
        }

        if (ended - machineUtc > MaxLead)
        {
            note = string.Create(
                CultureInfo.InvariantCulture,
                $"The device clock's note {FilePath} says the last launch ended at {ended:O}, {(ended - machineUtc).TotalDays:F0} days after the machine's time, more than the {MaxLead.TotalDays:F0} days a launch runs ahead; it is not believed ({Files.SetAside(FilePath)}) and the clock starts at the machine's time");
            return machineUtc;
        }

        damaged = false;
        if (ended > machineUtc)
        {
            note = string.Create(
                CultureInfo.InvariantCulture,
                $"The last launch ended at {ended:O} on the device clock, {(ended - machineUtc).TotalSeconds:F1} s after the machine's time; the clock goes on from there");
            return ended;
        }

        note = string.Create(CultureInfo.InvariantCulture, $"The last launch ended at {ended:O} on the device clock; the clock starts at the machine's time");
        return machineUtc;
    }

    /// <summary>
    /// Notes a time: the clock's at the end of a launch, or a lease ahead of it (a whole-file write that never leaves
    /// half a note). False, writing nothing, while the stored files' policy holds the note; a failed write throws.
    /// </summary>
    public bool Record(DateTime utc)
    {
        string text = DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture) + "\n";
        return Files.Write(FilePath, Encoding.UTF8.GetBytes(text));
    }

    private static bool TryParse(byte[] content, out DateTime utc)
    {
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(content).Trim();
        }
        catch (DecoderFallbackException)
        {
            utc = default;
            return false;
        }

        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out DateTime parsed)
            && parsed.Kind == DateTimeKind.Utc)
        {
            utc = parsed;
            return true;
        }

        utc = default;
        return false;
    }
}
