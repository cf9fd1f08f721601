/*
 * Measures SaveToDisk after one key of a 200-key bucket has been set. Setup makes a device on a
 * temporary folder current before it creates and initialises the SaveDataManager, whose delegate
 * supplies the single WideBucket. Registering, filling and the timed write all take their key
 * names from WideBucket.KeyAt, so they agree.
 */
using BenchmarkDotNet.Attributes;
using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace Mirovan.Bench.Foundation;

/// <summary>Writing one changed bucket of 200 keys: JSON of the table, gzip, Base64 and the envelope.</summary>
[MemoryDiagnoser]
public class BucketSaveBenchmarks
{
    private const int KeyCount = 200;

    private SaveDataManager m_manager = null!;
    private DeviceServices m_device = null!;
    private string m_root = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("mirovan-bench").FullName;
        m_device = new DeviceServices(new DeviceOptions { RootFolder = m_root });
        DeviceServices.Current = m_device;
        m_manager = new SaveDataManager();
        m_manager.Initialise(new WideBucketDelegate());
        for (int i = 0; i < KeyCount; i++)
        {
            string key = WideBucket.KeyAt(i);
            // The remainder spreads the keys evenly over four value types, 50 of each: key 1 holds
            // the float 0.37, key 2 the text value_2 and key 3 the long 1700000000003.
            switch (i % 4)
            {
                case 0:
                    m_manager.SetInt(key, "", i * 1000);
                    break;
                case 1:
                    m_manager.SetFloat(key, "", i * 0.37f);
                    break;
                case 2:
                    m_manager.SetString(key, "", "value_" + i);
                    break;
                default:
                    m_manager.SetLong(key, "", 1_700_000_000_000L + i);
                    break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The device goes first because it was set up on the folder that the next line deletes.
        m_device.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    [Benchmark]
    public void SaveBucketOf200Keys()
    {
        // Key 0 was filled as an int (0 % 4 is 0), so this write keeps its type.
        m_manager.SetInt(WideBucket.KeyAt(0), "", 1);
        m_manager.SaveToDisk();
    }

    private sealed class WideBucketDelegate : SaveDataManager.IDelegate
    {
        public void CreateProjectBuckets(List<BucketBase> bucketsToAdd) => bucketsToAdd.Add(new WideBucket());
    }

    private sealed class WideBucket : BucketBase
    {
        public static string KeyAt(int index) => "bench_key_" + index;

        public override string GetBucketKey() => "BUCKET_BENCH";

        public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
        {
            for (int i = 0; i < KeyCount; i++)
            {
                RegisterKey(keyBucketDict, KeyAt(i));
            }
        }
    }
}
