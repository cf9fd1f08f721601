/*
 * Feeds damaged copies of valid stored bytes to the readers named in Readers, and fails when one
 * throws something its own predicate does not accept. For a name, Reader builds a valid seed, a
 * delegate that reads a byte array, and that predicate. The theory reads the seed once untouched,
 * then loops over the outputs of Mutate. The file-backed cases and the host work in one temporary
 * folder, which is made with the test instance and deleted in Dispose.
 */
using System.Globalization;
using System.Text;
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Serialization;
using Mirovan.Game.Run;
using Mirovan.Server;
using Mirovan.Tests.Server;

namespace Mirovan.Tests.Foundation;

/// <summary>
/// Every stored-data reader takes seeded mutations of a valid input and answers with data or a
/// refusal, never an unexpected exception. The number of inputs a reader takes is
/// <see cref="DEFAULT_INPUTS"/>, or the environment variable "MIROVAN_FUZZ_INPUTS" for a longer run.
/// </summary>
[Collection("GameHost")]
public sealed class StoredDataFuzzTests : IDisposable
{
    private const int DEFAULT_INPUTS = 300;

    /// <summary>
    /// Mutate inserts these whole. Among them are single halves of a surrogate pair as JSON
    /// escapes, byte sequences that are not valid UTF-8 (0x28 cannot follow 0xC3, and 0xFF never
    /// occurs), and a number beyond the range of a double.
    /// </summary>
    private static readonly byte[][] s_tokens =
    [
        "\""u8.ToArray(), "\\"u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), ","u8.ToArray(),
        "\\ud800"u8.ToArray(), "\\udc00"u8.ToArray(), [0xC3, 0x28], [0xFF], [0x00], "2147483647"u8.ToArray(), "-1"u8.ToArray(),
        "1e400"u8.ToArray(), "null"u8.ToArray(), [0x7F, 0xFF, 0xFF, 0xFF],
    ];

    /// <summary>
    /// Set by the field initialiser, so the folder exists before the constructor body hands it to
    /// the host. xUnit makes a new instance for each theory case, so each reader gets its own
    /// folder.
    /// </summary>
    private readonly string m_folder = Directory.CreateTempSubdirectory("mirovan-fuzz").FullName;
    private readonly GameHost m_host;

    public StoredDataFuzzTests()
    {
        m_host = new GameHost(new GameHostOptions { DataFolder = m_folder });
    }

    public void Dispose()
    {
        // The host goes before the folder, because the folder is its data folder.
        m_host.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Each name selects a case in Reader. "level layout" has no label there and lands in the
    /// default case, so a new name needs its own case or it would test the layout reader.
    /// </summary>
    public static TheoryData<string> Readers =>
    [
        "preferences", "protected key store", "progress file", "bucket envelope", "bucket table", "cache snapshot file", "cache snapshot graph", "level layout",
    ];

    [Theory]
    [MemberData(nameof(Readers))]
    public void AReaderAnswersEveryMutationOfAValidInputWithDataOrARefusal(string reader)
    {
        (byte[] seed, Action<byte[]> read, Func<Exception, bool> isRefusal) = Reader(reader);
        // This stands outside the try, so a seed that its own reader throws on fails the test at
        // once instead of passing as a refusal.
        read(seed);
        int inputs = Inputs();
        for (int i = 0; i < inputs; i++)
        {
            // The index is the random seed, so for the same seed bytes input 17 gets the same
            // edits in each run, and a longer run begins with the inputs of a shorter one.
            byte[] input = Mutate(seed, new Random(i));
            RemoveKeptCopies();
            try
            {
                read(input);
            }
            catch (Exception e) when (!isRefusal(e))
            {
                // The Base64 text holds the whole input, so a failure can be replayed even where
                // the seed bytes differ between runs. The clause below does not catch what is
                // thrown here, since it belongs to the same try.
                Assert.Fail($"{reader}: input {i} ({Convert.ToBase64String(input)}) threw {e}");
            }
            catch (Exception)
            {
                // A documented refusal.
            }
        }
    }

    /// <summary>Each refused input keeps a copy beside the file; they go, so every input meets the same folder.</summary>
    private void RemoveKeptCopies()
    {
        foreach (string copy in Directory.EnumerateFiles(m_folder, "*.corrupt*", SearchOption.AllDirectories))
        {
            File.Delete(copy);
        }
    }

    private static int Inputs() =>
        int.TryParse(Environment.GetEnvironmentVariable("MIROVAN_FUZZ_INPUTS"), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : DEFAULT_INPUTS;

    /// <summary>One to four edits: bit flips, byte changes, tokens of JSON and text that readers trip on, cuts and copies.</summary>
    private static byte[] Mutate(byte[] seed, Random random)
    {
        // Works on a copy, because the caller mutates the same seed again for the next index.
        var bytes = new List<byte>(seed);
        int edits = random.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            // An earlier edit can leave the list empty. The guarded cases then fall to the
            // default, which removes nothing, and only a token insertion adds bytes again.
            switch (random.Next(6))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 2:
                    bytes.InsertRange(at, s_tokens[random.Next(s_tokens.Length)]);
                    break;
                case 3 when bytes.Count > 0:
                    // The upper bound of Next is exclusive, hence the + 1. With 100 bytes and at =
                    // 90 the minimum is 10, so 1 to 10 bytes go and the cut never passes the end.
                    bytes.RemoveRange(at, random.Next(1, System.Math.Min(64, bytes.Count - at) + 1));
                    break;
                case 4 when bytes.Count > 0:
                    int length = random.Next(1, System.Math.Min(256, bytes.Count - at) + 1);
                    // GetRange copies the piece first, so inserting it into the same list is sound
                    // even when the target lies inside the piece.
                    bytes.InsertRange(random.Next(bytes.Count), bytes.GetRange(at, length));
                    break;
                default:
                    // Drops everything from the chosen place on, as a half-written file would.
                    // With at = 0 the input becomes empty.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }

        return [.. bytes];
    }

    /// <summary>
    /// Seeds are produced by the code that writes each format where there is one, so they follow a
    /// change of format. File-backed cases overwrite the file and build a new reader per input, so
    /// no state carries over from the input before.
    /// </summary>
    private (byte[] Seed, Action<byte[]> Read, Func<Exception, bool> IsRefusal) Reader(string reader)
    {
        string file = Path.Combine(m_folder, "fuzzed");
        switch (reader)
        {
            case "preferences":
                {
                    var preferences = new FilePreferenceStore(file, new DeviceLog());
                    preferences.SetInt("level", 7);
                    preferences.SetFloat("volume", 0.5f);
                    preferences.SetString("authPlayerId", "p-\u00e9-1");
                    preferences.SetString("BUCKET_GAMEPLAY", "{\"version\":\"1\"}");
                    preferences.Save();
                    return (File.ReadAllBytes(file), bytes =>
                    {
                        File.WriteAllBytes(file, bytes);
                        _ = new FilePreferenceStore(file, new DeviceLog()).Keys;
                    }, _ => false);
                }

            case "protected key store":
                {
                    // There is no Save call as in the preferences case: the file is read right
                    // after the setters, so SetString must have written it by then.
                    var store = new ProtectedKeyStore(file, new DeviceLog());
                    store.SetString("authCreationKey", "k3y");
                    store.SetString("facebookAccessToken", "t\u00f6ken");
                    return (File.ReadAllBytes(file), bytes =>
                    {
                        File.WriteAllBytes(file, bytes);
                        _ = new ProtectedKeyStore(file, new DeviceLog()).Keys;
                    }, _ => false);
                }

            case "progress file":
                {
                    var record = new PlayerProgress { globalLevelDoneCount = 12, tutorialDone = true, appQuitTime = 1_000_000, destroyedExplosives = [1, 5, 9] };
                    PlayerProgressHelper.SavePlayerProgress(record);
                    // The helper chooses this path, so the seed is read from it and each input is
                    // written back to it. FillData runs on the result too, so a record that parses
                    // must also survive being filled.
                    string path = PlayerProgressHelper.SaveFilePath!;
                    return (File.ReadAllBytes(path), bytes =>
                    {
                        File.WriteAllBytes(path, bytes);
                        PlayerProgressHelper.ReadPlayerProgress<PlayerProgress>().FillData();
                    }, _ => false);
                }

            case "bucket envelope":
                {
                    var bucket = new BucketGameplaySubmodule();
                    bucket.SetValue(BucketGameplaySubmodule.PROGRESS_MANAGER_LEVEL, 4);
                    bucket.SetValue(BucketGameplaySubmodule.SIMPLE_BANK_MONEY, "250");
                    bucket.SetValue(BucketGameplaySubmodule.UNLOCKED_ITEMS, "{\"savedList\":[\"a\"]}");
                    return (Encoding.UTF8.GetBytes(bucket.GetCompressedData()!), ReadBucket, _ => false);
                }

            case "bucket table":
                // Goes through the same ReadBucket as the envelope, but starts from plain JSON, so
                // edits hit the table's own text instead of the output of GetCompressedData.
                return ("{\"progress_manager_level\":4, \"simple_bank_money\":\"250\", \"cosmetic_played\":0.5, \"x\":[1,{\"y\":null}]}"u8.ToArray(), ReadBucket, _ => false);

            case "cache snapshot file":
                {
                    byte[] framed = CacheSnapshotFile.Frame(SnapshotContent(), 0);
                    return (framed, bytes =>
                    {
                        // The content must be unframed before it can be deserialised. Either of
                        // the two exception types counts as a refusal, whichever step throws it.
                        byte[] content = CacheSnapshotFile.Unframe(bytes);
                        CacheSnapshotSerializer.Deserialise(new MemoryStream(content));
                    }, e => e is InvalidDataException or NrbfFormatException);
                }

            case "cache snapshot graph":
                // Without the frame, each edit reaches the deserialiser directly, and only its
                // format exception is accepted.
                return (SnapshotContent().ToArray(), bytes => CacheSnapshotSerializer.Deserialise(new MemoryStream(bytes)), e => e is NrbfFormatException);

            default:
                {
                    string layout = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Levels", "Layouts", "level_01_downtown.json"));
                    return (Encoding.UTF8.GetBytes(layout), bytes => LevelLayoutReader.ReadLevel(Encoding.UTF8.GetString(bytes), "fuzzed"), _ => false);
                }
        }
    }

    /// <summary>
    /// Sends one text through both entry points of the bucket. UTF8.GetString replaces invalid
    /// bytes with U+FFFD instead of throwing, so broken encoding arrives as odd characters.
    /// </summary>
    private static void ReadBucket(byte[] bytes)
    {
        var bucket = new BucketGameplaySubmodule();
        bucket.HandleServerData(Encoding.UTF8.GetString(bytes));
        _ = bucket.BuildDecompressedData(Encoding.UTF8.GetString(bytes));
    }

    /// <summary>A snapshot of a few documents and a saved request, serialised as the cache writes it.</summary>
    private static MemoryStream SnapshotContent()
    {
        SnapshotLaunch.RegisterTypes();
        var root = new VLServer.Server.ServerCache.CacheSerializer();
        root.cacheObjects["l1"] = SnapshotLaunch.NewLevel("l1", "Downtown");
        root.cacheObjects["b1"] = SnapshotLaunch.NewBank("b1", "bank", 40);
        var request = new VLServer.Server.Request { method = "POST", endpoint = "users" };
        request.requestData.args["name"] = "x";
        root.localCache["saved_request_1"] = request;
        return CacheSnapshotSerializer.Serialise(root);
    }
}
