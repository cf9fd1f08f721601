namespace VLCore.Utils;

/// <summary>
/// What decoding JSON text may cost, in bytes of memory. The reader charges each value before it makes it, with an
/// upper estimate of what the value holds and of what the server client builds from it; the charge that would pass
/// <see cref="LimitBytes"/> fails the read instead (its success false, <see cref="Exceeded"/> set), so the values
/// made until then stay within the limit. The decodes of one answer (its envelope, then the text inside) share one
/// budget and together stay within it. A budget is for one decode at a time.
/// </summary>
/// <remarks>
/// The charges, on a 64-bit runtime, measured with the classes of this build and rounded up:
/// <list type="bullet">
/// <item>a table: <see cref="TableBytes"/>, and <see cref="MemberBytes"/> a member;</item>
/// <item>a list: <see cref="ListBytes"/>, and <see cref="ItemBytes"/> an item;</item>
/// <item>a text: <see cref="TextBytes"/> and 2 bytes a character, even when the reader hands out a text it had
/// made before; a text with escapes is put together in a buffer first, which costs 2 more bytes a character;</item>
/// <item>a number: <see cref="NumberBytes"/>;</item>
/// <item>true, false and null: nothing, every one of them is the same shared value;</item>
/// <item>the reader's stack of members waiting for their table or list to close: <see cref="PendingPlaceBytes"/>
/// for each place, every time it grows.</item>
/// </list>
/// </remarks>
public sealed class JsonDecodeBudget
{
    /// <summary>
    /// A table: the Hashtable (about 170 bytes), the document or nested object it may become with its entries in the
    /// response cache (up to about 400 bytes, a player document) and that document's part of the cache snapshot while
    /// the snapshot is being written (up to about 700 bytes).
    /// </summary>
    public const int TableBytes = 1536;

    /// <summary>A member of a table: its share of the Hashtable's buckets (about 34 bytes) and of a document's dictionary made from it (up to about 30).</summary>
    public const int MemberBytes = 64;

    /// <summary>A list: the ArrayList and its array (56 bytes) and the typed array a document's field makes of it (24).</summary>
    public const int ListBytes = 80;

    /// <summary>An item of a list: its place in the ArrayList and in the typed array made from it.</summary>
    public const int ItemBytes = 16;

    /// <summary>A text, besides its characters: the string's header and length.</summary>
    public const int TextBytes = 24;

    /// <summary>A number: its box, or the text a text field makes of it (at most 20 characters).</summary>
    public const int NumberBytes = 64;

    /// <summary>One place of the reader's stack of waiting members: a name and a value.</summary>
    public const int PendingPlaceBytes = 16;

    /// <summary>A budget of <paramref name="limitBytes"/> bytes.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The limit is negative.</exception>
    public JsonDecodeBudget(long limitBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limitBytes);
        LimitBytes = limitBytes;
    }

    /// <summary>The bytes the decodes may spend together.</summary>
    public long LimitBytes { get; }

    /// <summary>The bytes charged so far.</summary>
    public long SpentBytes { get; private set; }

    /// <summary>True once a charge was refused: the decode that asked for it failed, and every later one fails.</summary>
    public bool Exceeded { get; private set; }

    /// <summary>Charges the bytes when they fit in what is left; otherwise marks the budget exceeded and answers false.</summary>
    internal bool TryCharge(long bytes)
    {
        if (Exceeded || bytes > LimitBytes - SpentBytes)
        {
            Exceeded = true;
            return false;
        }

        SpentBytes += bytes;
        return true;
    }
}
