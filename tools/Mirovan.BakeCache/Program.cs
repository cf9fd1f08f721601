using Mirovan.Engine.Core;
using Mirovan.Server;

// Builds the shipped cache snapshot from the source documents under src/Mirovan/Resources.
// "--check" only compares the shipped file with what the sources give and fails when they differ.
bool check = args.Contains("--check");
string? root = FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? FindRepositoryRoot(AppContext.BaseDirectory);
if (root == null)
{
    Console.Error.WriteLine("Run this inside the repository: Mirovan.slnx was not found above " + Directory.GetCurrentDirectory());
    return 2;
}

string resources = Path.Combine(root, "src", "Mirovan", "Resources");
string output = Path.Combine(resources, BakedSnapshotBuilder.OUTPUT);
using var host = new GameHost(new GameHostOptions());
byte[] baked = BakedSnapshotBuilder.BuildFromResources(resources);
if (check)
{
    bool same = File.Exists(output)
        && CacheSnapshotFile.Unframe(File.ReadAllBytes(output)).AsSpan().SequenceEqual(CacheSnapshotFile.Unframe(baked));
    Console.WriteLine(same ? "The shipped cache snapshot matches its sources" : "The shipped cache snapshot differs from its sources: run the tool");
    return same ? 0 : 1;
}

Directory.CreateDirectory(Path.GetDirectoryName(output)!);
File.WriteAllBytes(output, baked);
Console.WriteLine("Wrote " + output + " (" + baked.Length + " bytes)");
return 0;

static string? FindRepositoryRoot(string start)
{
    for (DirectoryInfo? folder = new(start); folder != null; folder = folder.Parent)
    {
        if (File.Exists(Path.Combine(folder.FullName, "Mirovan.slnx")))
        {
            return folder.FullName;
        }
    }

    return null;
}
