namespace VLCore.Utils;

/// <summary>
/// What sets one JSON reader apart from another over the shared <see cref="JsonScanner{TRules}"/>: how deep
/// text may nest, how a number's text is typed, and how strictly escaped surrogate halves are checked.
/// Implemented by empty structs, so that each reader's scanner is compiled with its rules in place.
/// </summary>
internal interface IJsonReadRules
{
    /// <summary>The deepest nesting of tables and lists that reads.</summary>
    static abstract int MaxDepth { get; }

    /// <summary>
    /// Whether a lone low surrogate fails the read and a high one must be followed by "\u"; otherwise a lone
    /// low surrogate is kept and the two characters after a high one are skipped unread.
    /// </summary>
    static abstract bool StrictSurrogates { get; }

    /// <summary>The value of a number's text (its characters 0-9 + - . e E); clears <paramref name="success"/> when it does not read.</summary>
    static abstract object Number(ReadOnlySpan<char> text, ref bool success);
}
