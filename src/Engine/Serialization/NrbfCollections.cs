namespace Mirovan.Engine.Serialization;

/// <summary>
/// The platform's collection classes in their MS-NRBF forms, built for writing and taken apart
/// after reading:
/// <list type="bullet">
/// <item>Dictionary`2: "Version", "Comparer" (a record without members), "HashSize" (0 when the
/// table was never filled) and, only for a table that was filled, "KeyValuePairs" (an array of
/// KeyValuePair`2 records with "key" and "value").</item>
/// <item>List`1 and ArrayList: "_items" (its length the capacity, the slots past the size null),
/// "_size", "_version".</item>
/// <item>Hashtable: "LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", and
/// "Keys" and "Values", object arrays of the same length.</item>
/// </list>
/// </summary>
public static class NrbfCollections
{
    public const string DictionaryName = "System.Collections.Generic.Dictionary`2";
    public const string KeyValuePairName = "System.Collections.Generic.KeyValuePair`2";
    public const string ListName = "System.Collections.Generic.List`1";
    public const string HashtableName = "System.Collections.Hashtable";
    public const string ArrayListName = "System.Collections.ArrayList";

    internal const string ComparerName = "System.Collections.Generic.GenericEqualityComparer`1";
    private const float HashtableLoadFactor = 0.72f;

    internal static readonly NrbfMemberType s_int32 = NrbfMemberType.Of(NrbfPrimitiveType.Int32);

    private static readonly NrbfClass s_hashtable = new(
        HashtableName,
        null,
        ["LoadFactor", "Version", "Comparer", "HashCodeProvider", "HashSize", "Keys", "Values"],
        [NrbfMemberType.Of(NrbfPrimitiveType.Single), s_int32, NrbfMemberType.SystemClass("System.Collections.IComparer"),
            NrbfMemberType.SystemClass("System.Collections.IHashCodeProvider"), s_int32, NrbfMemberType.ObjectArray, NrbfMemberType.ObjectArray]);

    private static readonly NrbfClass s_arrayList = new(
        ArrayListName, null, ["_items", "_size", "_version"], [NrbfMemberType.ObjectArray, s_int32, s_int32]);

    /// <summary>A dictionary record; an empty <paramref name="entries"/> gives the form of a table that was never filled.</summary>
    public static NrbfObject Dictionary(NrbfDictionaryForm form, IReadOnlyCollection<KeyValuePair<object?, object?>> entries)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(entries);
        var comparer = new NrbfObject(form.Comparer);
        if (entries.Count == 0)
        {
            return new NrbfObject(form.Empty, 0, comparer, 0);
        }

        var pairs = new object?[entries.Count];
        int i = 0;
        foreach (KeyValuePair<object?, object?> entry in entries)
        {
            pairs[i++] = new NrbfObject(form.Pair, entry.Key, entry.Value);
        }

        return new NrbfObject(form.Filled, entries.Count, comparer, DictionaryBucketCount(entries.Count), new NrbfArray(form.PairArrayType, pairs));
    }

    /// <summary>A list record with the given capacity (at least the number of items).</summary>
    public static NrbfObject List(NrbfListForm form, IReadOnlyList<object?> items, int capacity)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(items);
        NrbfMemberType itemsType = form.Class.MemberTypes[0];
        Array slots = itemsType.Kind == NrbfBinaryType.PrimitiveArray
            ? Array.CreateInstance(NrbfPrimitives.ClrType(itemsType.Primitive), System.Math.Max(capacity, items.Count))
            : new object?[System.Math.Max(capacity, items.Count)];
        for (int i = 0; i < items.Count; i++)
        {
            slots.SetValue(items[i], i);
        }

        NrbfMemberType elementType = itemsType.Kind switch
        {
            NrbfBinaryType.StringArray => NrbfMemberType.String,
            NrbfBinaryType.ObjectArray => NrbfMemberType.Object,
            _ => form.Element.SlotType,
        };
        return new NrbfObject(form.Class, new NrbfArray(elementType, slots), items.Count, items.Count);
    }

    /// <summary>A Hashtable record of the entries, keys and values entry by entry.</summary>
    public static NrbfObject Hashtable(IReadOnlyCollection<KeyValuePair<object?, object?>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var keys = new object?[entries.Count];
        var values = new object?[entries.Count];
        int i = 0;
        foreach (KeyValuePair<object?, object?> entry in entries)
        {
            keys[i] = entry.Key;
            values[i] = entry.Value;
            i++;
        }

        return new NrbfObject(
            s_hashtable, HashtableLoadFactor, entries.Count, null, null, HashtableBucketCount(entries.Count),
            new NrbfArray(NrbfMemberType.Object, keys), new NrbfArray(NrbfMemberType.Object, values));
    }

    /// <summary>An ArrayList record with the given capacity (at least the number of items).</summary>
    public static NrbfObject ArrayList(IReadOnlyList<object?> items, int capacity)
    {
        ArgumentNullException.ThrowIfNull(items);
        var slots = new object?[System.Math.Max(capacity, items.Count)];
        for (int i = 0; i < items.Count; i++)
        {
            slots[i] = items[i];
        }

        return new NrbfObject(s_arrayList, new NrbfArray(NrbfMemberType.Object, slots), items.Count, items.Count);
    }

    /// <summary>The generic class name without its arguments: "System.Collections.Generic.List`1" for any list.</summary>
    public static string DefinitionOf(string shortName)
    {
        ArgumentNullException.ThrowIfNull(shortName);
        int bracket = shortName.IndexOf('[', StringComparison.Ordinal);
        return bracket < 0 ? shortName : shortName[..bracket];
    }

    /// <summary>True when the short class name is the generic class <paramref name="definition"/> or one of its instances.</summary>
    public static bool IsOf(string shortName, string definition)
    {
        ArgumentNullException.ThrowIfNull(shortName);
        ArgumentNullException.ThrowIfNull(definition);
        return shortName.StartsWith(definition, StringComparison.Ordinal)
            && (shortName.Length == definition.Length || shortName[definition.Length] == '[');
    }

    /// <summary>The entries of a dictionary record; none when it has no "KeyValuePairs".</summary>
    public static List<KeyValuePair<object?, object?>> ReadDictionary(NrbfObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        switch (record.Get("KeyValuePairs"))
        {
            case null:
                return [];
            case NrbfArray { Items: object?[] pairs }:
                var entries = new List<KeyValuePair<object?, object?>>(pairs.Length);
                foreach (object? pair in pairs)
                {
                    if (pair is not NrbfObject entry || !IsOf(entry.ClassName, KeyValuePairName))
                    {
                        throw new NrbfFormatException("A dictionary entry of " + record.ClassName + " is not a key-value pair");
                    }

                    entries.Add(new KeyValuePair<object?, object?>(entry.Get("key"), entry.Get("value")));
                }

                return entries;
            default:
                throw new NrbfFormatException("The entries of " + record.ClassName + " are not an array");
        }
    }

    /// <summary>The first "_size" items of a list or ArrayList record.</summary>
    public static List<object?> ReadList(NrbfObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        object? slots = record.Get("_items");
        if (slots == null)
        {
            return [];
        }

        if (slots is not NrbfArray array || record.Get("_size") is not int size || size < 0 || size > array.Length)
        {
            throw new NrbfFormatException("The items of " + record.ClassName + " do not fit its size");
        }

        var items = new List<object?>(size);

        for (int i = 0; i < size; i++)
        {
            items.Add(array.Items.GetValue(i));
        }

        return items;
    }

    /// <summary>The entries of a Hashtable record; keys must not be null.</summary>
    public static List<KeyValuePair<object?, object?>> ReadHashtable(NrbfObject record)
    {
        ArgumentNullException.ThrowIfNull(record);
        object? keys = record.Get("Keys");
        object? values = record.Get("Values");
        if (keys == null && values == null)
        {
            return [];
        }

        if (keys is not NrbfArray keyArray || values is not NrbfArray valueArray || keyArray.Length != valueArray.Length)
        {
            throw new NrbfFormatException("The keys and values of a Hashtable do not match");
        }

        var entries = new List<KeyValuePair<object?, object?>>(keyArray.Length);

        for (int i = 0; i < keyArray.Length; i++)
        {
            object? key = keyArray.Items.GetValue(i) ?? throw new NrbfFormatException("A Hashtable key is null");
            entries.Add(new KeyValuePair<object?, object?>(key, valueArray.Items.GetValue(i)));
        }

        return entries;
    }

    /// <summary>The bucket table size of a dictionary filled one entry at a time to <paramref name="count"/> entries.</summary>
    public static int DictionaryBucketCount(int count)
    {
        if (count <= 0)
        {
            return 0;
        }

        int size = Primes.AtLeast(0);
        while (size < count)
        {
            size = Primes.AtLeast(2 * size);
        }

        return size;
    }

    /// <summary>The bucket table size of a Hashtable filled one entry at a time to <paramref name="count"/> entries.</summary>
    public static int HashtableBucketCount(int count)
    {
        int size = Primes.AtLeast(3);
        while ((int)(HashtableLoadFactor * size) < count)
        {
            size = Primes.AtLeast(2 * size);
        }

        return size;
    }

    private static class Primes
    {
        private static readonly int[] s_table =
        [
            3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521, 631, 761, 919,
            1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103, 12143, 14591,
            17519, 21023, 25229, 30293, 36353, 43627, 52361, 62851, 75431, 90523, 108631, 130363, 156437,
            187751, 225307, 270371, 324449, 389357, 467237, 560689, 672827, 807403, 968897, 1162687, 1395263,
            1674319, 2009191, 2411033, 2893249, 3471899, 4166287, 4999559, 5999471, 7199369,
        ];

        public static int AtLeast(int min)
        {
            foreach (int prime in s_table)
            {
                if (prime >= min)
                {
                    return prime;
                }
            }

            for (int candidate = min | 1; candidate < int.MaxValue; candidate += 2)
            {
                if (IsPrime(candidate))
                {
                    return candidate;
                }
            }

            return min;
        }

        private static bool IsPrime(int candidate)
        {
            for (int divisor = 3; (long)divisor * divisor <= candidate; divisor += 2)
            {
                if (candidate % divisor == 0)
                {
                    return false;
                }
            }

            return true;
        }
    }
}
