using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Foundation;

/// <summary>
/// List operations in the manner of a scripting language's arrays, random picks (from the shared
/// random generator) and index checks.
/// </summary>
public static class ListExtensions
{
    /// <summary>A random pick that must avoid entries makes at most this many draws per entry.</summary>
    public const int MAX_ITERATION_MULT = 100;

    /// <summary>The entry at a uniformly random position; the default for an empty list.</summary>
    public static T? GetRandom<T>(this List<T> list) => list.Count > 0 ? list[SharedRandom.Range(0, list.Count)] : default;

    /// <summary>A random entry other than the first one equal to <paramref name="exclude"/> (an absent item excludes nothing).</summary>
    public static T? GetRandomExcluding<T>(this List<T> list, T exclude)
    {
        if (list.Count < 2)
        {
            return default;
        }

        int excludeIndex = list.IndexOf(exclude);
        return list[DrawPosition(list.Count, position => position != excludeIndex)];
    }

    /// <summary>A random entry at another position than <paramref name="excludeIndex"/>; the first entry when that index is beyond the list.</summary>
    public static T? GetRandomExcluding<T>(this List<T> list, int excludeIndex)
    {
        if (list.Count < 2)
        {
            return default;
        }

        if (excludeIndex >= list.Count)
        {
            return list[0];
        }

        return list[DrawPosition(list.Count, position => position != excludeIndex)];
    }

    /// <summary>A random entry that is not among <paramref name="exclude"/>.</summary>
    public static T? GetRandomExcluding<T>(this List<T> list, List<T> exclude)
    {
        ArgumentNullException.ThrowIfNull(exclude);
        if (list.Count < 2)
        {
            return default;
        }

        return list[DrawPosition(list.Count, position => !exclude.Contains(list[position]))];
    }

    /// <summary>A random entry among those for which <paramref name="match"/> holds; the default when none does.</summary>
    public static T? GetRandomExcluding<T>(this List<T> list, Predicate<T> match) =>
        list.Count > 0 ? list.VLWhere(match).GetRandom() : default;

    /// <summary>
    /// An entry drawn by weight: the first at which the running sum of weights reaches a uniform
    /// draw between 0 and the sum of all weights; the first entry when none does, the default for an empty list.
    /// </summary>
    public static T? GetRandomWithWeights<T>(this List<T> list, IList<float> weights)
    {
        ArgumentNullException.ThrowIfNull(weights);
        if (list.Count == 0)
        {
            return default;
        }

        float total = 0f;
        foreach (float weight in weights)
        {
            total += weight;
        }

        float draw = SharedRandom.Range(0f, total);
        float running = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            running += weights[i];
            if (running >= draw)
            {
                return list[i];
            }
        }

        return list[0];
    }

    public static bool CheckList<T>(this List<T> list) => list.Count > 0;

    public static T? VLFindFirstOrDefault<T>(this List<T> list, Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        foreach (T item in list)
        {
            if (match(item))
            {
                return item;
            }
        }

        return default;
    }

    public static List<T> VLWhere<T>(this List<T> list, Predicate<T> match)
    {
        ArgumentNullException.ThrowIfNull(match);
        var found = new List<T>();
        foreach (T item in list)
        {
            if (match(item))
            {
                found.Add(item);
            }
        }

        return found;
    }

    public static T? LastItem<T>(this List<T> list) => list.Count > 0 ? list[^1] : default;

    /// <summary>Appends the entries of <paramref name="listToAdd"/>; nothing when either list is missing.</summary>
    public static List<T>? Concatenate<T>(this List<T>? list, List<T>? listToAdd)
    {
        if (list != null && listToAdd != null)
        {
            list.AddRange(listToAdd);
        }

        return list;
    }

    /// <summary>Appends the entries of <paramref name="listToAdd"/> and empties it; nothing when either list is missing.</summary>
    public static List<T>? ConcatAndClear<T>(this List<T>? list, List<T>? listToAdd)
    {
        if (list != null && listToAdd != null)
        {
            list.AddRange(listToAdd);
            listToAdd.Clear();
        }

        return list;
    }

    /// <summary>A Fisher-Yates shuffle from the last position down, on the shared random generator.</summary>
    public static void Shuffle<T>(this List<T> list)
    {
        if (list.Count >= 2)
        {
            SharedRandom.Shuffle(list);
        }
    }

    /// <summary>Overwrites every entry; the count stays.</summary>
    public static void Fill<T>(this List<T>? list, T itemToFill)
    {
        if (list == null)
        {
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            list[i] = itemToFill;
        }
    }

    /// <summary>Overwrites the existing entries from start through end (both included) when the count reaches both.</summary>
    public static void Fill<T>(this List<T>? list, T itemToFill, int start, int end)
    {
        if (list == null || list.Count < start || list.Count < end)
        {
            return;
        }

        for (int i = start; i <= end && i < list.Count; i++)
        {
            list[i] = itemToFill;
        }
    }

    /// <summary>Keeps the first occurrence of each value, in order.</summary>
    public static void RemoveDuplicates<T>(this List<T> list)
    {
        var seen = new HashSet<T>();
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (seen.Add(list[i]))
            {
                list[kept++] = list[i];
            }
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>Writes nothing: logging is switched off in this build.</summary>
    public static void DebugLog<T>(this List<T>? list, int system = -1, Color colour = default)
    {
        _ = system;
        _ = colour;
        if (list == null)
        {
            return;
        }

        foreach (T item in list)
        {
            _ = item;
        }
    }

    /// <summary>Appends the item and answers the new count (0 for a missing list).</summary>
    public static int Push<T>(this List<T>? list, T itemToPush)
    {
        if (list == null)
        {
            return 0;
        }

        list.Add(itemToPush);
        return list.Count;
    }

    /// <summary>Removes and answers the last entry; the default for a missing or empty list.</summary>
    public static T? Pop<T>(this List<T>? list)
    {
        if (list == null || list.Count == 0)
        {
            return default;
        }

        T item = list[^1];
        list.RemoveAt(list.Count - 1);
        return item;
    }

    /// <summary>Inserts the item first and answers the new count (0 for a missing list).</summary>
    public static int Unshift<T>(this List<T>? list, T itemToUnshift)
    {
        if (list == null)
        {
            return 0;
        }

        list.Insert(0, itemToUnshift);
        return list.Count;
    }

    /// <summary>A new list of the entries from start up to (not including) end; empty when the range does not fit.</summary>
    public static List<T> Split<T>(this List<T> list, int start, int end)
    {
        var part = new List<T>();
        if (list.Count < start || list.Count < end)
        {
            return part;
        }

        for (int i = start; i < end; i++)
        {
            part.Add(list[i]);
        }

        return part;
    }

    /// <summary>The index when it is a valid one, otherwise 0.</summary>
    public static int WrapIndex<T>(this List<T>? list, int index) =>
        list != null && index >= 0 && index < list.Count ? index : 0;

    /// <summary>The index held to the list's range (0 for a missing or empty list).</summary>
    public static int ClampIndex<T>(this List<T>? list, int index)
    {
        if (list == null || index < 0)
        {
            return 0;
        }

        return index < list.Count ? index : System.Math.Max(list.Count - 1, 0);
    }

    public static bool IsValidIndex<T>(this List<T>? list, int index) => list != null && index >= 0 && index < list.Count;

    /// <summary>Whether a text entry equals the element.</summary>
    public static bool Contains(this List<string>? list, string element)
    {
        if (list == null)
        {
            return false;
        }

        foreach (string item in list)
        {
            if (string.Equals(item, element, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether the very same object is an entry.</summary>
    public static bool Contains<T>(this List<T>? list, T element)
        where T : class
    {
        if (list == null)
        {
            return false;
        }

        foreach (T item in list)
        {
            if (ReferenceEquals(item, element))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>False for a missing list or when an entry is missing or destroyed; true for an empty list.</summary>
    public static bool AreAllItemsValid<T>(this List<T>? list)
        where T : EngineObject
    {
        if (list == null)
        {
            return false;
        }

        foreach (T item in list)
        {
            if (!EngineObject.Exists(item))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Destroys every entry still alive, last first, then empties the list.</summary>
    public static void DestroyAllAndClear<T>(this List<T>? list)
        where T : EngineObject
    {
        if (list == null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (EngineObject.Exists(list[i]))
            {
                EngineObject.Destroy(list[i]);
            }
        }

        list.Clear();
    }

    // Draws positions until one is accepted or count x MAX_ITERATION_MULT draws were made; the last draw then stands.
    private static int DrawPosition(int count, Predicate<int> accept)
    {
        int position = 0;
        for (int draw = 0; draw < count * MAX_ITERATION_MULT; draw++)
        {
            position = SharedRandom.Range(0, count);
            if (accept(position))
            {
                break;
            }
        }

        return position;
    }
}
