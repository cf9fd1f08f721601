using BenchmarkDotNet.Attributes;
using Mirovan.Foundation;

namespace Mirovan.Bench.Foundation;

/// <summary>Writing one changed bucket of 200 keys: JSON of the table, gzip, Base64 and the envelope.</summary>
[MemoryDiagnoser]
public class BucketSaveBenchmarks
{
    private const int KeyCount = 200;

    private SaveDataManager m_manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_manager = new SaveDataManager(new MemoryPreferences());
        m_manager.Initialise(new WideBucketDelegate());
        for (int i = 0; i < KeyCount; i++)
        {
            string key = WideBucket.KeyAt(i);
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

    [Benchmark]
    public void SaveBucketOf200Keys()
    {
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

    private sealed class MemoryPreferences : IPreferenceStore
    {
        private readonly Dictionary<string, object> m_values = [];

        public int GetInt(string key, int defaultValue = 0) => m_values.TryGetValue(key, out object? v) && v is int i ? i : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f) => m_values.TryGetValue(key, out object? v) && v is float f ? f : defaultValue;

        public string GetString(string key, string defaultValue = "") => m_values.TryGetValue(key, out object? v) && v is string s ? s : defaultValue;

        public void SetInt(string key, int value) => m_values[key] = value;

        public void SetFloat(string key, float value) => m_values[key] = value;

        public void SetString(string key, string value) => m_values[key] = value;

        public bool HasKey(string key) => m_values.ContainsKey(key);

        public void DeleteKey(string key) => m_values.Remove(key);

        public void DeleteAll() => m_values.Clear();

        public void Save()
        {
        }
    }
}
