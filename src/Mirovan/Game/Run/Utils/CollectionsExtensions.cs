using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>Random picks from collections, drawn from the shared random generator.</summary>
public static class CollectionsExtensions
{
    public static T RandomElement<T>(this ICollection<T> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        RequireElements(collection.Count);
        return collection.ElementAt(SharedRandom.Range(0, collection.Count));
    }

    public static T RandomElement<T>(this T[] array)
    {
        ArgumentNullException.ThrowIfNull(array);
        RequireElements(array.Length);
        return array[SharedRandom.Range(0, array.Length)];
    }

    /// <summary>An element among the first <paramref name="maxElement"/> (the first for 0 or less, the whole array at most).</summary>
    public static T RandomElementLimited<T>(this T[] array, int maxElement)
    {
        ArgumentNullException.ThrowIfNull(array);
        RequireElements(array.Length);
        int limit = System.Math.Min(maxElement, array.Length);
        return array[limit <= 0 ? 0 : SharedRandom.Range(0, limit)];
    }

    /// <summary>
    /// An element at another position than <paramref name="excludedIndex"/>, which then takes the new position, so
    /// repeated calls never give one position twice in a row; an array of one element always gives that element.
    /// </summary>
    public static T RandomOtherElement<T>(this T[] array, ref int excludedIndex)
    {
        ArgumentNullException.ThrowIfNull(array);
        RequireElements(array.Length);
        if (array.Length == 1)
        {
            return array[0];
        }

        int position;
        do
        {
            position = SharedRandom.Range(0, array.Length);
        }
        while (position == excludedIndex);

        excludedIndex = position;
        return array[position];
    }

    private static void RequireElements(int count)
    {
        if (count == 0)
        {
            throw new InvalidOperationException("A random element of an empty collection was asked for");
        }
    }
}
