namespace VLCore.Utils;

/// <summary>
/// What a JSON writer decides for itself when <see cref="JsonWriter{TRules}"/> walks its lists and tables: how
/// deep they may nest and how each value inside them is written.
/// </summary>
internal interface IJsonWriteRules
{
    /// <summary>The deepest nesting of tables and lists that is written; deeper values fail the encode.</summary>
    static abstract int MaxDepth { get; }

    /// <summary>Writes a value that stands inside a list or a compact table at <paramref name="depth"/>; false when it cannot be written.</summary>
    static abstract bool Value(object? value, JsonOutput builder, int depth);
}
