using BenchmarkDotNet.Attributes;
using Mirovan.Economy;
using Mirovan.Engine.Device;

namespace Mirovan.Bench.Economy;

/// <summary>
/// One debit of the journal, offline: a new entry, so two writes, each flushed to the preferences
/// file, over a journal already holding <see cref="Waiting"/> entries.
/// </summary>
[MemoryDiagnoser]
public class JournalBenchmarks
{
    private DeviceServices m_device = null!;
    private MutationHistoryManager m_journal = null!;
    private string m_root = string.Empty;

    [Params(10, 200)]
    public int Waiting { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("mirovan-bench").FullName;
        m_device = new DeviceServices(new DeviceOptions { RootFolder = m_root });
        m_device.Reachability.InternetReachability = NetworkReachability.NotReachable;
        DeviceServices.Current = m_device;
    }

    [IterationSetup]
    public void FillJournal()
    {
        DevicePreferences.DeleteAll();
        DevicePreferences.Save();
        m_journal = new MutationHistoryManager();
        m_journal.Initialise();
        for (int i = 0; i < Waiting; i++)
        {
            m_journal.DoInventoryTransaction("item_" + i, 1);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_device.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = 1)]
    public void DebitWithItsOwnEntry() => m_journal.DoBankTransaction("coin", -1, "bench");
}
