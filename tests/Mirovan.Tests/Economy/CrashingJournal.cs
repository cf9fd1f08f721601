using Mirovan.Economy;
using Mirovan.Engine.Device;

namespace Mirovan.Tests.Economy;

/// <summary>
/// A journal whose process dies at one chosen write: right after the write numbered
/// <see cref="FaultClock.CrashAt"/> reaches the disk, the preferences files are photographed as
/// they stand and the journal throws, so nothing the process does afterwards reaches the disk.
/// </summary>
internal sealed class CrashingJournal(CrashingJournal.FaultClock clock) : MutationHistoryManager
{
    protected override void Flush()
    {
        if (clock.Image != null)
        {
            throw new SimulatedCrash();
        }

        base.Flush();
        clock.Writes++;
        if (clock.Writes == clock.CrashAt)
        {
            FilePreferenceStore store = DeviceServices.Current!.Preferences;
            clock.Image = PreferencesImage.Take(store.FilePath, store.PreviousFilePath);
            throw new SimulatedCrash();
        }
    }

    /// <summary>The journal writes of every process of one run, counted from 1.</summary>
    internal sealed class FaultClock
    {
        public int Writes { get; set; }

        /// <summary>The write after which the process dies; 0: never.</summary>
        public int CrashAt { get; init; }

        /// <summary>The files as the dying process left them; null until it has died.</summary>
        public PreferencesImage? Image { get; set; }
    }

    internal sealed class SimulatedCrash : Exception
    {
        public SimulatedCrash()
            : base("The process was killed")
        {
        }

        public SimulatedCrash(string message)
            : base(message)
        {
        }

        public SimulatedCrash(string message, Exception inner)
            : base(message, inner)
        {
        }
    }
}
