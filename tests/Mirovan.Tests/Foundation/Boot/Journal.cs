namespace Mirovan.Tests.Foundation.Boot;

/// <summary>What the probed services heard, in order.</summary>
internal sealed class Journal
{
    private readonly List<string> m_entries = new();

    public IReadOnlyList<string> Entries => m_entries;

    public void Add(string entry) => m_entries.Add(entry);

    public void Clear() => m_entries.Clear();
}
