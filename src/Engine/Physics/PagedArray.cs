namespace Mirovan.Engine.Physics;

/// <summary>
/// An array of structs that grows by whole pages and never moves what it holds: growing allocates one more
/// page and copies nothing, and a reference to an element stays valid while the array grows.
/// </summary>
internal sealed class PagedArray<T>
    where T : struct
{
    /// <summary>Elements a page holds (a power of two).</summary>
    internal const int PageSize = 1 << PageShift;

    private const int PageShift = 7;
    private const int PageMask = PageSize - 1;

    private T[][] m_pages = new T[4][];
    private int m_pageCount;

    /// <summary>Elements the pages allocated so far hold.</summary>
    public int Length => m_pageCount << PageShift;

    public ref T this[int index] => ref m_pages[index >> PageShift][index & PageMask];

    /// <summary>Adds one page.</summary>
    public void Grow()
    {
        if (m_pageCount == m_pages.Length)
        {
            Array.Resize(ref m_pages, m_pages.Length * 2);
        }

        m_pages[m_pageCount++] = new T[PageSize];
    }
}
