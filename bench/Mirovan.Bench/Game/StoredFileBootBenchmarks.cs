using System.Text;
using BenchmarkDotNet.Attributes;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Game.Run;

namespace Mirovan.Bench.Game;

/// <summary>
/// What boot pays for stored files far larger than the game ever writes: the player progress file (the run
/// counter's record) holding 5 million destroyed piece ids (about 20 MB of Base64), the same record's JSON with
/// 10 million ids read as a plain record, and a preferences file of 1 million values (about 30 MB). Each file is
/// put back before every iteration, since a boot that refuses one moves it aside.
/// </summary>
[MemoryDiagnoser]
public class StoredFileBootBenchmarks
{
    private const int ProgressFileEntries = 5_000_000;
    private const int JsonDocumentEntries = 10_000_000;
    private const int PreferenceEntries = 1_000_000;

    private string m_root = string.Empty;
    private DeviceServices m_device = null!;
    private byte[] m_progressFile = [];
    private byte[] m_preferencesFile = [];
    private string m_progressJson = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        m_root = Directory.CreateTempSubdirectory("mirovan-bench-stored").FullName;
        m_device = new DeviceServices(new DeviceOptions { RootFolder = m_root });
        DeviceServices.Current = m_device;
        m_progressFile = Encoding.ASCII.GetBytes(Encryptor.EncryptBase64(ProgressJson(ProgressFileEntries)));
        m_progressJson = ProgressJson(JsonDocumentEntries);
        var preferences = new StringBuilder("{\"format\":\"mirovan-preferences\",\"version\":1,\"values\":{");
        for (int i = 0; i < PreferenceEntries; i++)
        {
            preferences.Append(i == 0 ? "" : ",").Append("\"key_").Append(i).Append("\":{\"int\":").Append(i).Append('}');
        }

        m_preferencesFile = Encoding.UTF8.GetBytes(preferences.Append("}}").ToString());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        DeviceServices.Current = null;
        m_device.Dispose();
        Directory.Delete(m_root, recursive: true);
    }

    [IterationSetup(Target = nameof(ReadProgressFileOf5MillionEntries))]
    public void PutProgressFile()
    {
        RemoveAside(PlayerProgressHelper.SaveFilePath!);
        File.WriteAllBytes(PlayerProgressHelper.SaveFilePath!, m_progressFile);
    }

    [IterationSetup(Target = nameof(ReadPreferencesFileOf1MillionEntries))]
    public void PutPreferencesFile()
    {
        string path = Path.Combine(m_root, "bench-" + FilePreferenceStore.FileName);
        RemoveAside(path);
        File.WriteAllBytes(path, m_preferencesFile);
    }

    [Benchmark]
    public int ReadProgressFileOf5MillionEntries() =>
        PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().destroyedExplosives.Count;

    [Benchmark]
    public int ReadJsonDocumentOf10MillionEntries()
    {
        try
        {
            return PlainJson.FromJson<PlayerProgress>(m_progressJson).destroyedExplosives.Count;
        }
        catch (PlainJsonException)
        {
            return -1;
        }
    }

    [Benchmark]
    public int ReadPreferencesFileOf1MillionEntries() =>
        new FilePreferenceStore(Path.Combine(m_root, "bench-" + FilePreferenceStore.FileName), m_device.Log).Keys.Count;

    private static string ProgressJson(int entries)
    {
        var json = new StringBuilder("{\"globalLevelDoneCount\":7,\"tutorialDone\":true,\"destroyedExplosives\":[");
        for (int i = 0; i < entries; i++)
        {
            json.Append(i == 0 ? "" : ",").Append(i % 1000);
        }

        return json.Append("]}").ToString();
    }

    /// <summary>Removes the file and whatever an earlier iteration moved aside beside it.</summary>
    private static void RemoveAside(string path)
    {
        foreach (string file in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*"))
        {
            File.Delete(file);
        }
    }
}
