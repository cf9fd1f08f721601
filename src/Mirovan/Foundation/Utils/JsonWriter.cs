using System.Collections;

namespace VLCore.Utils;

/// <summary>
/// The structure walk shared by the SDK's and the server's JSON writers: the nesting guard, lists as "[a, b]" and
/// compact table members as "\"key\":value" joined by ", ". Each writer's own rules type the values inside.
/// </summary>
internal static class JsonWriter<TRules>
    where TRules : IJsonWriteRules
{
    /// <summary>Whether a list or table at <paramref name="depth"/> nests deeper than the rules allow.</summary>
    public static bool TooDeep(int depth) => depth > TRules.MaxDepth;

    public static bool List(IList list, JsonOutput builder, int depth)
    {
        if (TooDeep(depth))
        {
            return false;
        }

        builder.Append('[');
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            if (!TRules.Value(list[i], builder, depth))
            {
                return false;
            }
        }

        builder.Append(']');
        return true;
    }

    public static bool List(ReadOnlySpan<object?> items, JsonOutput builder, int depth)
    {
        if (TooDeep(depth))
        {
            return false;
        }

        builder.Append('[');
        for (int i = 0; i < items.Length; i++)
        {
            if (i > 0)
            {
                builder.Append(", ");
            }

            if (!TRules.Value(items[i], builder, depth))
            {
                return false;
            }
        }

        builder.Append(']');
        return true;
    }

    /// <summary>One member of a compact table, after a ", " unless it is the first.</summary>
    public static bool Member(string key, object? value, bool first, JsonOutput builder, int depth)
    {
        if (!first)
        {
            builder.Append(", ");
        }

        JsonText.AppendString(builder, key);
        builder.Append(':');
        return TRules.Value(value, builder, depth);
    }
}
