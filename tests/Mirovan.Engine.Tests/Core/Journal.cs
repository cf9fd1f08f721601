using Mirovan.Engine.Core;

namespace Mirovan.Engine.Tests.Core;

/// <summary>What the test components did, in order; emptied by every new host.</summary>
internal static class Journal
{
    private static readonly List<string> s_entries = [];

    static Journal() => StaticState.Register(s_entries.Clear);

    public static IReadOnlyList<string> Entries => s_entries;

    public static void Write(string entry) => s_entries.Add(entry);

    public static void Clear() => s_entries.Clear();
}
