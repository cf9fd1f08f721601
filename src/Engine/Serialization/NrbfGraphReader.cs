using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;

namespace Mirovan.Engine.Serialization;

/// <summary>
/// Reads one MS-NRBF stream into the graph model of <see cref="NrbfObject"/> and
/// <see cref="NrbfArray"/>. The records are decoded by the platform's NRBF decoder, which takes
/// any record kinds a writer may choose, resolves references after the whole stream is read and
/// never creates objects of the types a stream names; this reader then admits only classes whose
/// short name (without library names, see <see cref="NrbfTypeNames.ShortName(TypeName)"/>) the
/// caller allows, and bounds the nesting, the length of every array and the total of objects and
/// elements. The bounds hold for the graph as a reader that follows every reference sees it: a
/// record reached through several references counts its objects, elements and depth at each of
/// them, so a few records that share references in a doubling chain cannot stand for an
/// unbounded tree, and a record that contains itself is refused. Anything else fails with
/// <see cref="NrbfFormatException"/>: a stream that ends early, a record that does not fit, a
/// reference to nothing, a class that is not allowed.
/// </summary>
public sealed class NrbfGraphReader
{
    private readonly NrbfReadLimits _limits;
    private readonly Func<string, bool> _isAllowed;
    private readonly Dictionary<SerializationRecordId, Visit> _visits;
    private readonly Dictionary<TypeName, (string ShortName, string? Library)> _names = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, List<NrbfClass>> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<TypeName, (NrbfClass Class, IEnumerable<string> Members)> _lastClass = new(ReferenceEqualityComparer.Instance);
    private readonly Func<NrbfClass, ReadOnlySpan<object?>, object>? _mapClass;
    private readonly List<object?[]> _scratch = [];
    private long _items;
    private int _deepest;

    private NrbfGraphReader(NrbfReadLimits limits, Func<string, bool> isAllowed, int records, Func<NrbfClass, ReadOnlySpan<object?>, object>? mapClass)
    {
        _visits = new Dictionary<SerializationRecordId, Visit>(records);
        _limits = limits;
        _isAllowed = isAllowed;
        _mapClass = mapClass;
    }

    /// <summary>
    /// The root object of the stream. <paramref name="isAllowed"/> receives each class's short
    /// name (for example "System.Collections.Generic.List`1[[System.String]]").
    /// </summary>
    public static NrbfObject ReadRoot(Stream input, NrbfReadLimits limits, Func<string, bool> isAllowed) =>
        (NrbfObject)Read(input, limits, isAllowed, null);

    /// <summary>
    /// Reads the stream as <see cref="ReadRoot(Stream, NrbfReadLimits, Func{string, bool})"/> does, with the same checks and bounds,
    /// but hands each class record to <paramref name="mapClass"/> as it is read: its class and its member values
    /// (as <see cref="NrbfObject.Values"/> holds them, the class records among them already mapped; the span is only
    /// valid during the call). What it answers stands for the record wherever the stream refers to it, so a
    /// caller builds its own objects without a graph of <see cref="NrbfObject"/> between. Answers the root's mapping.
    /// An exception other than <see cref="NrbfFormatException"/> that the mapping throws for a value that does not fit
    /// fails as one.
    /// </summary>
    public static object ReadRoot(Stream input, NrbfReadLimits limits, Func<string, bool> isAllowed, Func<NrbfClass, ReadOnlySpan<object?>, object> mapClass)
    {
        ArgumentNullException.ThrowIfNull(mapClass);
        return Read(input, limits, isAllowed, mapClass);
    }

    private static object Read(Stream input, NrbfReadLimits limits, Func<string, bool> isAllowed, Func<NrbfClass, ReadOnlySpan<object?>, object>? mapClass)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentNullException.ThrowIfNull(isAllowed);
        SerializationRecord root;
        IReadOnlyDictionary<SerializationRecordId, SerializationRecord> recordMap;
        try
        {
            root = NrbfDecoder.Decode(input, out recordMap, options: null, leaveOpen: true);
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new NrbfFormatException("The stream is not readable MS-NRBF: " + e.Message, e);
        }

        if (root is not ClassRecord)
        {
            throw new NrbfFormatException("The root of the stream is not an object");
        }

        var reader = new NrbfGraphReader(limits, isAllowed, CountObjectRecords(recordMap), mapClass);
        try
        {
            return reader.Convert(root, 0)!;
        }
        catch (Exception e) when (IsDecodeFailure(e))
        {
            throw new NrbfFormatException("The stream's records do not fit together: " + e.Message, e);
        }
    }

    /// <summary>The class and array records: the most the conversion can meet, so its table is made that large once.</summary>
    private static int CountObjectRecords(IReadOnlyDictionary<SerializationRecordId, SerializationRecord> recordMap)
    {
        int count = 0;
        foreach (SerializationRecord record in recordMap.Values)
        {
            if (record is ClassRecord or ArrayRecord)
            {
                count++;
            }
        }

        return count;
    }

    private static bool IsDecodeFailure(Exception e) =>
        e is SerializationException or EndOfStreamException or NotSupportedException or InvalidCastException
            or OverflowException or FormatException or ArgumentException or InvalidOperationException or IOException
        && e is not NrbfFormatException;

    private object? Convert(SerializationRecord? record, int depth)
    {
        if (record == null)
        {
            return null;
        }

        switch (record)
        {
            case PrimitiveTypeRecord primitive:
                return primitive.Value;
        }

        if (record.RecordType is SerializationRecordType.ObjectNull or SerializationRecordType.ObjectNullMultiple
            or SerializationRecordType.ObjectNullMultiple256)
        {
            return null;
        }

        ref Visit visit = ref CollectionsMarshal.GetValueRefOrAddDefault(_visits, record.Id, out bool seen);
        if (seen)
        {
            if (visit.Open)
            {
                throw new NrbfFormatException("A " + record.RecordType + " record contains itself");
            }

            // A shared record counts again as if it were written out at this reference.
            Reach(depth + visit.Height);
            Count(visit.Items);
            return visit.Converted;
        }

        visit.Open = true;
        Reach(depth);
        long itemsBefore = _items;
        int deepestOutside = _deepest;
        _deepest = depth;
        Count(1);
        object converted = record switch
        {
            ClassRecord classRecord => ConvertClass(classRecord, depth),
            ArrayRecord arrayRecord => ConvertArray(arrayRecord, depth),
            _ => throw new NrbfFormatException("Unexpected record " + record.RecordType),
        };

        // The entry is looked up again: the conversion of the members may have grown the table.
        _visits[record.Id] = new Visit { Converted = converted, Items = _items - itemsBefore, Height = _deepest - depth };
        _deepest = System.Math.Max(_deepest, deepestOutside);
        return converted;
    }

    private void Reach(int depth)
    {
        if (depth > _limits.MaxDepth)
        {
            throw new NrbfFormatException("The objects are nested deeper than " + _limits.MaxDepth + " levels");
        }

        _deepest = System.Math.Max(_deepest, depth);
    }

    private object ConvertClass(ClassRecord record, int depth)
    {
        NrbfClass @class = ClassOf(record);
        IReadOnlyList<string> memberNames = @class.MemberNames;
        int count = memberNames.Count;
        Count(count);
        if (_mapClass == null)
        {
            var item = new NrbfObject(@class);
            for (int i = 0; i < count; i++)
            {
                item.Values[i] = ConvertRaw(record.GetRawValue(memberNames[i]), depth + 1);
            }

            return item;
        }

        // One buffer of values per depth: the members' own conversions use the deeper ones.
        while (_scratch.Count <= depth)
        {
            _scratch.Add([]);
        }

        object?[] values = _scratch[depth];
        if (values.Length < count)
        {
            values = new object?[System.Math.Max(count, 2 * values.Length)];
            _scratch[depth] = values;
        }

        for (int i = 0; i < count; i++)
        {
            values[i] = ConvertRaw(record.GetRawValue(memberNames[i]), depth + 1);
        }

        object mapped = _mapClass(@class, values.AsSpan(0, count));
        values.AsSpan(0, count).Clear();
        return mapped;
    }

    private object? ConvertRaw(object? raw, int depth) => raw switch
    {
        SerializationRecord nested => Convert(nested, depth),
        _ => raw,
    };

    private NrbfArray ConvertArray(ArrayRecord record, int depth)
    {
        if (record.Rank != 1)
        {
            throw new NrbfFormatException("Arrays of rank " + record.Rank + " are not read");
        }

        int length = record.Lengths[0];
        if (length < 0 || length > _limits.MaxArrayLength)
        {
            throw new NrbfFormatException("An array of " + length + " elements is longer than " + _limits.MaxArrayLength);
        }

        Count(length);
        NrbfArray array;
        switch (record)
        {
            case SZArrayRecord<string?> strings:
                array = new NrbfArray(NrbfMemberType.String, strings.GetArray().Cast<object?>().ToArray());
                return array;
            case SZArrayRecord<SerializationRecord?> records:
                {
                    SerializationRecord?[] elements = records.GetArray();
                    array = new NrbfArray(ElementTypeOf(record.TypeName), new object?[elements.Length]);
                    for (int i = 0; i < elements.Length; i++)
                    {
                        array.Elements[i] = Convert(elements[i], depth + 1);
                    }

                    return array;
                }
        }

        if (record.TypeName.IsSZArray && record.TypeName.GetElementType().IsSZArray)
        {
            return ConvertJagged(record, depth);
        }

        Type? primitive = PrimitiveArrayType(record);
        if (primitive == null)
        {
            throw new NrbfFormatException("Unexpected array " + NrbfTypeNames.ShortName(record.TypeName));
        }

        Array values = record.GetArray(primitive.MakeArrayType());
        array = new NrbfArray(NrbfMemberType.Of(NrbfPrimitives.TypeOf(primitive)), values);
        return array;
    }

    private NrbfArray ConvertJagged(ArrayRecord record, int depth)
    {
        TypeName inner = record.TypeName.GetElementType().GetElementType();
        Type? element = inner.IsSimple ? PrimitiveOrString(inner.FullName) : null;
        if (element == null)
        {
            throw new NrbfFormatException("Unexpected array of arrays " + NrbfTypeNames.ShortName(record.TypeName));
        }

        Array rows = record.GetArray(element.MakeArrayType().MakeArrayType());
        NrbfMemberType rowType = element == typeof(string) ? NrbfMemberType.StringArray : NrbfMemberType.ArrayOf(NrbfPrimitives.TypeOf(element));
        var array = new NrbfArray(rowType, new object?[rows.Length]);
        for (int i = 0; i < rows.Length; i++)
        {
            array.Elements[i] = rows.GetValue(i) switch
            {
                null => null,
                ArrayRecord row => Convert(row, depth + 1),
                _ => throw new NrbfFormatException("An element of an array of arrays is not an array"),
            };
        }

        return array;
    }

    private static Type? PrimitiveArrayType(ArrayRecord record)
    {
        if (!record.TypeName.IsSZArray)
        {
            return null;
        }

        TypeName element = record.TypeName.GetElementType();
        return element.IsSimple ? PrimitiveOrString(element.FullName) is { } type && type != typeof(string) ? type : null : null;
    }

    private static Type? PrimitiveOrString(string fullName) => fullName switch
    {
        "System.Boolean" => typeof(bool),
        "System.Byte" => typeof(byte),
        "System.Char" => typeof(char),
        "System.Decimal" => typeof(decimal),
        "System.Double" => typeof(double),
        "System.Int16" => typeof(short),
        "System.Int32" => typeof(int),
        "System.Int64" => typeof(long),
        "System.SByte" => typeof(sbyte),
        "System.Single" => typeof(float),
        "System.TimeSpan" => typeof(TimeSpan),
        "System.DateTime" => typeof(DateTime),
        "System.UInt16" => typeof(ushort),
        "System.UInt32" => typeof(uint),
        "System.UInt64" => typeof(ulong),
        "System.String" => typeof(string),
        _ => null,
    };

    private static NrbfMemberType ElementTypeOf(TypeName arrayName)
    {
        if (!arrayName.IsSZArray || arrayName.GetElementType().FullName == "System.Object")
        {
            return NrbfMemberType.Object;
        }

        TypeName element = arrayName.GetElementType();
        string name = NrbfTypeNames.ShortName(element);
        string? library = element.AssemblyName?.FullName;
        return library == null || library.StartsWith("mscorlib", StringComparison.Ordinal)
            ? NrbfMemberType.SystemClass(name)
            : NrbfMemberType.Class(name, library);
    }

    /// <summary>The short name and library of a class, checked against the allowed names once per type name.</summary>
    private (string ShortName, string? Library) NameOf(TypeName typeName)
    {
        if (!_names.TryGetValue(typeName, out var known))
        {
            string name = NrbfTypeNames.ShortName(typeName);
            if (!_isAllowed(name))
            {
                throw new NrbfFormatException("The class " + name + " is not one that may be read");
            }

            string? library = typeName.AssemblyName?.FullName;
            known = (name, library == null || library.StartsWith("mscorlib", StringComparison.Ordinal) ? null : library);
            _names.Add(typeName, known);
        }

        return known;
    }

    /// <summary>The class of a record: the one of the last record of the same type name when the members match.</summary>
    private NrbfClass ClassOf(ClassRecord record)
    {
        IEnumerable<string> memberNames = record.MemberNames;
        if (_lastClass.TryGetValue(record.TypeName, out var last)
            && (ReferenceEquals(last.Members, memberNames) || SameMembers(last.Class.MemberNames, memberNames as IReadOnlyList<string> ?? memberNames.ToArray())))
        {
            // The decoder hands records that share their class metadata the same member list.
            return last.Class;
        }

        (string name, string? library) = NameOf(record.TypeName);
        NrbfClass @class = ClassOf(name, library, memberNames);
        _lastClass[record.TypeName] = (@class, memberNames);
        return @class;
    }

    /// <summary>One class per name and member list, shared by every object of that layout.</summary>
    private NrbfClass ClassOf(string name, string? library, IEnumerable<string> memberNames)
    {
        if (!_classes.TryGetValue(name, out List<NrbfClass>? layouts))
        {
            layouts = [];
            _classes.Add(name, layouts);
        }

        IReadOnlyList<string> members = memberNames as IReadOnlyList<string> ?? memberNames.ToArray();
        foreach (NrbfClass layout in layouts)
        {
            if (SameMembers(layout.MemberNames, members))
            {
                return layout;
            }
        }

        string[] names = members.ToArray();
        var types = new NrbfMemberType[names.Length];
        Array.Fill(types, NrbfMemberType.Object);
        var @class = new NrbfClass(name, library, names, types);
        layouts.Add(@class);
        return @class;
    }

    private static bool SameMembers(IReadOnlyList<string> known, IReadOnlyList<string> members)
    {
        if (known.Count != members.Count)
        {
            return false;
        }

        for (int i = 0; i < known.Count; i++)
        {
            if (!string.Equals(known[i], members[i], StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    private void Count(long items)
    {
        _items += items;
        if (_items > _limits.MaxTotalItems)
        {
            throw new NrbfFormatException("The stream holds more than " + _limits.MaxTotalItems + " objects and elements");
        }
    }

    /// <summary>A record met: open while its own contents are read, then its result and what it spans.</summary>
    private struct Visit
    {
        public bool Open;
        public object Converted;
        public long Items;
        public int Height;
    }
}
