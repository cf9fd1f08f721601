/*
 * Parses the options, finds the repository root, then bakes the snapshot in memory before choosing
 * between comparing and writing, so both modes work from the same freshly built bytes. A failure
 * in the first two steps returns 2 before anything is built.
 */
using Mirovan.Engine.Core;
using Mirovan.BakeCache;
using Mirovan.Host;
using Mirovan.Server;

// Builds the shipped cache snapshot from the source documents under src/Mirovan/Resources.
// "--check" only compares the shipped file with what the sources give and fails when they differ.
const string Usage = """
    Usage: Mirovan.BakeCache [options]

    Builds the shipped cache snapshot Resources/Configs/pellix_cache_serialized.bytes from the
    settings and level-list JSON under src/Mirovan/Resources (run it inside the repository).

    Options (each also as --name=value):
      --check         only compare the shipped snapshot with its sources
      --help, -h      show this text

    Exit codes: 0 written (or, with --check, the same), 1 the shipped snapshot differs from its
    sources, 2 bad options or not inside the repository (one line on standard error).
    """;

bool check = false;
var reader = new CommandLineReader(args);
string? error;
while (reader.Next(out error))
{
    switch (reader.Option)
    {
        case "--help":
            Console.WriteLine(Usage);
            return 0;
        case "--check":
            check = true;
            break;
        default:
            error = reader.UnknownOption();
            break;
    }

    // Leaves at once, because the next call of Next would overwrite the error set for an unknown
    // option.
    if (error is not null)
    {
        break;
    }
}

if (error is not null)
{
    Console.Error.WriteLine($"Mirovan.BakeCache: {error}");
    return 2;
}

// The program's own folder is the fallback, so a build output inside the repository also works
// when started from elsewhere.
string? root = FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? FindRepositoryRoot(AppContext.BaseDirectory);
if (root == null)
{
    Console.Error.WriteLine("Mirovan.BakeCache: run this inside the repository: Mirovan.slnx was not found above " + Directory.GetCurrentDirectory());
    return 2;
}

string resources = Path.Combine(root, "src", "Mirovan", "Resources");
string output = Path.Combine(resources, BakedSnapshotBuilder.OUTPUT);
using var host = new GameHost(new GameHostOptions());
byte[] baked = BakedSnapshotBuilder.BuildFromResources(resources);
if (check)
{
    // A missing file counts as different. Both sides are unframed first, so the comparison covers
    // the content and not the raw file bytes.
    bool same = File.Exists(output)
        && CacheSnapshotFile.Unframe(File.ReadAllBytes(output)).AsSpan().SequenceEqual(CacheSnapshotFile.Unframe(baked));
    Console.WriteLine(same ? "The shipped cache snapshot matches its sources" : "The shipped cache snapshot differs from its sources: run the tool");
    if (!same)
    {
        Console.Error.WriteLine("Mirovan.BakeCache: the shipped cache snapshot differs from its sources");
    }

    return same ? 0 : 1;
}

// The folder may not exist yet; an existing snapshot is overwritten.
Directory.CreateDirectory(Path.GetDirectoryName(output)!);
File.WriteAllBytes(output, baked);
Console.WriteLine("Wrote " + output + " (" + baked.Length + " bytes)");
return 0;

static string? FindRepositoryRoot(string start)
{
    // Tests the start folder itself, then each parent: from root/tools/x it tries x, tools and
    // root. Parent is null at the top of the drive, which ends the search with null.
    for (DirectoryInfo? folder = new(start); folder != null; folder = folder.Parent)
    {
        if (File.Exists(Path.Combine(folder.FullName, "Mirovan.slnx")))
        {
            return folder.FullName;
        }
    }

    return null;
}
