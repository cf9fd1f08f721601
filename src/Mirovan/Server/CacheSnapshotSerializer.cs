using Mirovan.Engine.Core;
using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Collections.Concurrent;
using Mirovan.Engine.Serialization;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// The object graph of a cache snapshot in the MS-NRBF format, rooted at
/// "VLServer.Server.ServerCache+CacheSerializer". Writing follows the layouts of
/// <see cref="SnapshotCatalogue"/>; reading maps the records of the platform's NRBF decoder onto
/// those classes only, members by name (a member the class lacks is skipped, one the stream lacks
/// keeps the class's default), and fails with <see cref="NrbfFormatException"/> for anything else.
/// An answer's creation key is never written: the signing key lives in the protected key store.
/// </summary>
public static class CacheSnapshotSerializer
{
    /// <summary>The library name written for the program's classes; readers ignore it.</summary>
    public const string LIBRARY = "Mirovan, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>The bytes of serialised records handed to the deflating thread at a time.</summary>
    public const int FRAME_PART = 64 * 1024;

    private const string CREATION_KEY_MEMBER = "m_creationKey";

    /// <summary>Serialises the graph into a new growable memory buffer; its capacity is the framing's length.</summary>
    public static MemoryStream Serialise(ServerCache.CacheSerializer root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new Writer(ReadableTypes(), root);
        var buffer = new MemoryStream();
        NrbfGraphWriter.Write(writer.ToObject(root), buffer, beforeObject: writer.Fill);
        return buffer;
    }

    /// <summary>
    /// The snapshot file of the graph, framed as <see cref="CacheSnapshotFile.Frame"/> frames
    /// <see cref="Serialise"/>'s buffer (the same L and the same content), but its records are
    /// deflated on a second thread in parts of <see cref="FRAME_PART"/> bytes while the later
    /// records are still being made and written, and the buffer's zero tail last. Deflate fed in parts may
    /// choose other matches than one fed the whole buffer, so the compressed bytes can differ.
    /// </summary>
    public static byte[] SerialiseFramed(ServerCache.CacheSerializer root, uint modificationTime)
    {
        ArgumentNullException.ThrowIfNull(root);
        var writer = new Writer(ReadableTypes(), root);
        NrbfObject graph = writer.ToObject(root);
        using var output = new MemoryStream(FRAME_PART);
        output.Write(stackalloc byte[4]);
        using var member = new GzipMemberWriter(output, modificationTime);
        using var parts = new BlockingCollection<ArraySegment<byte>>();
        Task deflating = Task.Run(() =>
        {
            foreach (ArraySegment<byte> part in parts.GetConsumingEnumerable())
            {
                member.Append(part);
                PartStream.Release(part);
            }
        });
        int capacity;
        using (var records = new PartStream(parts))
        {
            try
            {
                NrbfGraphWriter.Write(graph, records, records.HandFullPart, writer.Fill);
                records.HandRest();
                capacity = records.Capacity;
            }
            finally
            {
                parts.CompleteAdding();
                deflating.GetAwaiter().GetResult();
            }
        }

        member.Finish();
        byte[] file = output.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(file, capacity);
        return file;
    }

    /// <summary>
    /// Reads one stream: the snapshot, or null when the stream's root is of another class. A stream
    /// that cannot be read fails with <see cref="NrbfFormatException"/>.
    /// </summary>
    public static ServerCache.CacheSerializer? Deserialise(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Dictionary<string, SnapshotClass> classes = SnapshotCatalogue.ReadableClasses(out HashSet<string> collections);
        var reader = new Reader(classes);
        object root = NrbfGraphReader.ReadRoot(
            stream, NrbfReadLimits.Default,
            name => classes.ContainsKey(name) || collections.Contains(name) || SnapshotCatalogue.IsComparer(name),
            reader.MapClass);
        string rootName = Reader.ClassNameOf(root);
        if (rootName != SnapshotCatalogue.ROOT_NAME)
        {
            Log.Warning("The cache snapshot's root is a " + rootName + "; the snapshot is ignored");
            return null;
        }

        return (ServerCache.CacheSerializer?)reader.FromStream(root, typeof(ServerCache.CacheSerializer));
    }

    private static HashSet<Type> ReadableTypes() =>
        SnapshotCatalogue.ReadableClasses(out _).Values.Select(snapshotClass => snapshotClass.Type).ToHashSet();

    /// <summary>
    /// Writes only objects of classes a reader of this build accepts; any other object is written as null.
    /// An object's record is made at once, its member values only when the graph writer is about to write it.
    /// </summary>
    private sealed class Writer(HashSet<Type> readable, ServerCache.CacheSerializer root)
    {
        // Sized for the snapshot's own entries at once: a table that grows entry by entry leaves its smaller copies behind.
        private readonly Dictionary<object, NrbfObject> _written = new(1 + root.cacheObjects.Count + root.cacheRequests.Count + root.localCache.Count, ReferenceEqualityComparer.Instance);
        private readonly Dictionary<NrbfObject, (object Value, SnapshotClass Class)> _unfilled = new(1 + root.cacheObjects.Count + root.cacheRequests.Count + root.localCache.Count, ReferenceEqualityComparer.Instance);

        public NrbfObject ToObject(object value)
        {
            if (_written.TryGetValue(value, out NrbfObject? known))
            {
                return known;
            }

            SnapshotClass snapshotClass = SnapshotCatalogue.ClassOf(value.GetType())
                ?? throw new InvalidOperationException(value.GetType().FullName + " is not a class a cache snapshot holds");
            var item = new NrbfObject(snapshotClass.Layout);
            _written.Add(value, item);
            _unfilled.Add(item, (value, snapshotClass));
            return item;
        }

        /// <summary>Fills the member values of an object made by <see cref="ToObject"/> (once; other objects are left as they are).</summary>
        public void Fill(NrbfObject item)
        {
            if (!_unfilled.Remove(item, out (object Value, SnapshotClass Class) source))
            {
                return;
            }

            (object value, SnapshotClass snapshotClass) = source;
            for (int i = 0; i < snapshotClass.Members.Count; i++)
            {
                SnapshotMember member = snapshotClass.Members[i];
                object? fieldValue = member.Field?.GetValue(value);
                if (value is ResponseObjectHandler && member.Name == CREATION_KEY_MEMBER)
                {
                    fieldValue = null;
                }

                item.Values[i] = fieldValue == null && member.StreamType.Kind == NrbfBinaryType.Primitive
                    ? Activator.CreateInstance(member.FieldType)
                    : ToStream(fieldValue, member.FieldType);
            }
        }

        private object? ToStream(object? value, Type declared)
        {
            if (value == null)
            {
                return null;
            }

            if (value is string || NrbfPrimitives.TypeOf(value.GetType()) != NrbfPrimitiveType.None)
            {
                return value;
            }

            if (declared == typeof(object) || declared == typeof(Hashtable) || declared == typeof(ArrayList))
            {
                return ToLoose(value);
            }

            if (value is Array array)
            {
                return ToArray(array, declared.IsArray ? declared.GetElementType()! : array.GetType().GetElementType()!);
            }

            if (SnapshotCatalogue.IsStringDictionary(declared, out Type? valueType))
            {
                var entries = new List<KeyValuePair<object?, object?>>();
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    entries.Add(new KeyValuePair<object?, object?>(entry.Key, ToStream(entry.Value, valueType)));
                }

                return NrbfCollections.Dictionary(SnapshotCatalogue.DictionaryForm(valueType), entries);
            }

            if (declared.IsGenericType && declared.GetGenericTypeDefinition() == typeof(List<>))
            {
                Type element = declared.GetGenericArguments()[0];
                var list = (IList)value;
                var items = new List<object?>(list.Count);
                foreach (object? item in list)
                {
                    items.Add(ToStream(item, element));
                }

                int capacity = (int)declared.GetProperty(nameof(List<int>.Capacity))!.GetValue(value)!;
                return NrbfCollections.List(SnapshotCatalogue.ListForm(element), items, capacity);
            }

            if (!readable.Contains(value.GetType()))
            {
                Log.Warning("A " + value.GetType().FullName + " is not a class a cache snapshot holds; it is written as null");
                return null;
            }

            return ToObject(value);
        }

        private NrbfArray ToArray(Array array, Type element)
        {
            NrbfMemberType elementType = SnapshotCatalogue.StreamTypeOf(element)
                ?? throw new InvalidOperationException("An array of " + element.FullName + " cannot be held in a cache snapshot");
            if (elementType.Kind == NrbfBinaryType.Primitive)
            {
                return new NrbfArray(elementType, array);
            }

            if (elementType.Kind == NrbfBinaryType.PrimitiveArray)
            {
                elementType = NrbfMemberType.ArrayOf(elementType.Primitive);
            }

            var elements = new object?[array.Length];
            for (int i = 0; i < elements.Length; i++)
            {
                elements[i] = ToStream(array.GetValue(i), element);
            }

            return new NrbfArray(elementType, elements);
        }

        /// <summary>A request argument: text, number, bool, or a further table or list.</summary>
        private object? ToLoose(object? value)
        {
            switch (value)
            {
                case null:
                case string:
                    return value;
                case IDictionary table:
                    {
                        var entries = new List<KeyValuePair<object?, object?>>(table.Count);
                        foreach (DictionaryEntry entry in table)
                        {
                            entries.Add(new KeyValuePair<object?, object?>(ToLoose(entry.Key), ToLoose(entry.Value)));
                        }

                        return NrbfCollections.Hashtable(entries);
                    }

                case string[] texts:
                    return new NrbfArray(NrbfMemberType.String, texts.Cast<object?>().ToArray());
                case Array array when NrbfPrimitives.TypeOf(array.GetType().GetElementType()!) is var primitive && primitive != NrbfPrimitiveType.None:
                    return new NrbfArray(NrbfMemberType.Of(primitive), array);
                case IList list:
                    {
                        var items = new List<object?>(list.Count);
                        foreach (object? item in list)
                        {
                            items.Add(ToLoose(item));
                        }

                        return NrbfCollections.ArrayList(items, list is ArrayList arrayList ? arrayList.Capacity : list.Count);
                    }
            }

            if (NrbfPrimitives.TypeOf(value.GetType()) != NrbfPrimitiveType.None)
            {
                return value;
            }

            Log.Warning("A request argument of type " + value.GetType().Name + " cannot be held in a cache snapshot; it is kept as null");
            return null;
        }
    }

    /// <summary>
    /// The serialised records on their way to the deflating thread: written into pooled parts, a
    /// part handed on once it holds <see cref="FRAME_PART"/> bytes at the end of a record, and the
    /// rest with the zero tail in parts of that size up to <see cref="Capacity"/>: the capacity a
    /// growable memory buffer would have after the same writes (256 bytes at first, then
    /// doubling, or the need when that is more), so the parts are those of <see cref="Serialise"/>'s buffer.
    /// </summary>
    private sealed class PartStream(BlockingCollection<ArraySegment<byte>> parts) : Stream
    {
        private static readonly byte[] s_zeros = new byte[FRAME_PART];

        private byte[] m_part = ArrayPool<byte>.Shared.Rent(2 * FRAME_PART);
        private int m_used;
        private long m_length;

        public int Capacity { get; private set; }

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => m_length;

        public override long Position
        {
            get => m_length;
            set => throw new NotSupportedException();
        }

        /// <summary>Gives a part back to the pool once it is deflated.</summary>
        public static void Release(ArraySegment<byte> part)
        {
            if (part.Array != s_zeros)
            {
                ArrayPool<byte>.Shared.Return(part.Array!);
            }
        }

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            long end = m_length + buffer.Length;
            if (end > Capacity)
            {
                Grow(end);
            }

            if (m_used + buffer.Length > m_part.Length)
            {
                byte[] larger = ArrayPool<byte>.Shared.Rent(Math.Max(2 * m_part.Length, m_used + buffer.Length));
                m_part.AsSpan(0, m_used).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(m_part);
                m_part = larger;
            }

            buffer.CopyTo(m_part.AsSpan(m_used));
            m_used += buffer.Length;
            m_length = end;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void WriteByte(byte value) => Write([value]);

        /// <summary>Hands the part on when it holds a whole part's worth; called at the end of each record.</summary>
        public void HandFullPart()
        {
            if (m_used >= FRAME_PART)
            {
                Hand(m_used);
            }
        }

        /// <summary>Hands the records not yet handed and the zero tail up to the capacity, in parts of <see cref="FRAME_PART"/> bytes.</summary>
        public void HandRest()
        {
            long handed = m_length - m_used;
            while (handed < Capacity)
            {
                int size = (int)Math.Min(Capacity - handed, FRAME_PART);
                if (m_used > 0)
                {
                    m_part.AsSpan(m_used, size - m_used).Clear();
                    Hand(size);
                }
                else
                {
                    parts.Add(new ArraySegment<byte>(s_zeros, 0, size));
                }

                handed += size;
            }
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing && m_part.Length > 0)
            {
                ArrayPool<byte>.Shared.Return(m_part);
                m_part = [];
            }

            base.Dispose(disposing);
        }

        private void Hand(int count)
        {
            parts.Add(new ArraySegment<byte>(m_part, 0, count));
            m_part = ArrayPool<byte>.Shared.Rent(2 * FRAME_PART);
            m_used = 0;
        }

        /// <summary>The growth of a growable memory buffer: to 256 bytes at least, else twice the capacity, or the need when that is more.</summary>
        private void Grow(long end)
        {
            if (end > int.MaxValue)
            {
                throw new IOException("The snapshot is longer than a memory buffer can hold");
            }

            int capacity = Math.Max((int)end, 256);
            if (capacity < Capacity * 2)
            {
                capacity = Capacity * 2;
            }

            if ((uint)(Capacity * 2) > Array.MaxLength)
            {
                capacity = Math.Max((int)end, Array.MaxLength);
            }

            Capacity = capacity;
        }
    }

    /// <summary>
    /// Maps the records onto the catalogue's classes as the graph reader reads them: an object of a
    /// program class is made from its record at once (a member the class lacks is skipped, one the
    /// stream lacks keeps the class's default); the platform's collections stay records until the
    /// member that holds them gives their type. A record whose values do not fit its class stands
    /// as <see cref="Unfit"/>, which fails only where the snapshot uses it, as a member the class
    /// lacks is never looked at.
    /// </summary>
    private sealed class Reader(Dictionary<string, SnapshotClass> classes)
    {
        private readonly Dictionary<object, object> _read = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<NrbfClass, (SnapshotClass? Class, SnapshotMember?[] Members)> _members = new(ReferenceEqualityComparer.Instance);

        /// <summary>The class name in the stream of a mapped record.</summary>
        public static string ClassNameOf(object mapped) => mapped switch
        {
            NrbfObject record => record.ClassName,
            Unfit unfit => unfit.ClassName,
            _ => SnapshotCatalogue.StreamNameOf(mapped.GetType()),
        };

        /// <summary>The object that stands for one class record, given its member values.</summary>
        public object MapClass(NrbfClass layout, ReadOnlySpan<object?> values)
        {
            (SnapshotClass? snapshotClass, SnapshotMember?[] members) = MembersOf(layout);
            if (snapshotClass == null)
            {
                return new NrbfObject(layout, values.ToArray());
            }

            object created = snapshotClass.Create();
            try
            {
                for (int i = 0; i < members.Length; i++)
                {
                    if (members[i] is { Field: { } field } member)
                    {
                        field.SetValue(created, FromStream(values[i], member.FieldType));
                    }
                }
            }
            catch (NrbfFormatException e)
            {
                return new Unfit(layout.Name, e);
            }

            return created;
        }

        public object? FromStream(object? value, Type target)
        {
            if (value == null)
            {
                return target.IsValueType ? Activator.CreateInstance(target) : null;
            }

            if (value is Unfit unfit)
            {
                throw unfit.Error;
            }

            if (target == typeof(string))
            {
                return value as string ?? throw Mismatch(value, target);
            }

            if (target == typeof(object))
            {
                return FromLoose(value);
            }

            if (NrbfPrimitives.TypeOf(target) != NrbfPrimitiveType.None)
            {
                return Primitive(value, target);
            }

            if (target == typeof(Hashtable) || target == typeof(ArrayList))
            {
                object? loose = FromLoose(value);
                return target.IsInstanceOfType(loose) ? loose : throw Mismatch(value, target);
            }

            if (target.IsArray)
            {
                return FromArray(value as NrbfArray ?? throw Mismatch(value, target), target.GetElementType()!);
            }

            if (value is not NrbfObject record)
            {
                // An object of a program class, made from its record when it was read.
                return value is not (string or NrbfArray) && target.IsInstanceOfType(value) && NrbfPrimitives.TypeOf(value.GetType()) == NrbfPrimitiveType.None
                    ? value
                    : throw Mismatch(value, target);
            }

            if (_read.TryGetValue(record, out object? known))
            {
                return target.IsInstanceOfType(known) ? known : throw Mismatch(value, target);
            }

            if (SnapshotCatalogue.IsStringDictionary(target, out Type? valueType))
            {
                if (!NrbfCollections.IsOf(record.ClassName, NrbfCollections.DictionaryName))
                {
                    throw Mismatch(value, target);
                }

                List<KeyValuePair<object?, object?>> entries = NrbfCollections.ReadDictionary(record);
                var dictionary = (IDictionary)Activator.CreateInstance(target, entries.Count, StringComparer.Ordinal)!;
                _read.Add(record, dictionary);
                foreach (KeyValuePair<object?, object?> entry in entries)
                {
                    string key = entry.Key as string ?? throw new NrbfFormatException("A dictionary key of " + record.ClassName + " is not a text");
                    dictionary[key] = FromStream(entry.Value, valueType);
                }

                return dictionary;
            }

            if (target.IsGenericType && target.GetGenericTypeDefinition() == typeof(List<>))
            {
                if (!NrbfCollections.IsOf(record.ClassName, NrbfCollections.ListName))
                {
                    throw Mismatch(value, target);
                }

                List<object?> items = NrbfCollections.ReadList(record);
                var list = (IList)Activator.CreateInstance(target, items.Count)!;
                _read.Add(record, list);
                Type element = target.GetGenericArguments()[0];
                foreach (object? item in items)
                {
                    list.Add(FromStream(item, element));
                }

                return list;
            }

            throw Mismatch(value, target);
        }

        /// <summary>The catalogue's class of a stream layout (none for the platform's classes) and its member for each member of the layout (none for one it lacks), found once per layout.</summary>
        private (SnapshotClass? Class, SnapshotMember?[] Members) MembersOf(NrbfClass layout)
        {
            if (_members.TryGetValue(layout, out var known))
            {
                return known;
            }

            if (!classes.TryGetValue(layout.Name, out SnapshotClass? snapshotClass))
            {
                _members[layout] = (null, []);
                return (null, []);
            }

            var members = new SnapshotMember?[layout.MemberNames.Count];
            for (int i = 0; i < members.Length; i++)
            {
                members[i] = snapshotClass.ByName.TryGetValue(layout.MemberNames[i], out SnapshotMember? member) ? member : null;
            }

            _members[layout] = (snapshotClass, members);
            return (snapshotClass, members);
        }

        private Array FromArray(NrbfArray array, Type element)
        {
            // A shared record is read once, so shared references never multiply the work.
            if (_read.TryGetValue(array, out object? known))
            {
                return known is Array same && same.GetType().GetElementType() == element ? same : throw Mismatch(array, element.MakeArrayType());
            }

            if (array.Items.GetType().GetElementType() == element)
            {
                var copy = (Array)array.Items.Clone();
                _read.Add(array, copy);
                return copy;
            }

            var result = Array.CreateInstance(element, array.Length);
            _read.Add(array, result);
            for (int i = 0; i < array.Length; i++)
            {
                result.SetValue(FromStream(array.Items.GetValue(i), element), i);
            }

            return result;
        }

        private object? FromLoose(object? value)
        {
            switch (value)
            {
                case null:
                case string:
                    return value;
                case NrbfArray array:
                    {
                        if (_read.TryGetValue(array, out object? known))
                        {
                            return known;
                        }

                        if (array.ElementType.Kind == NrbfBinaryType.Primitive)
                        {
                            object copy = array.Items.Clone();
                            _read.Add(array, copy);
                            return copy;
                        }

                        if (array.ElementType.Kind == NrbfBinaryType.String)
                        {
                            if (array.Elements.All(item => item is null or string))
                            {
                                string?[] texts = array.Elements.Cast<string?>().ToArray();
                                _read.Add(array, texts);
                                return texts;
                            }
                        }

                        var items = new object?[array.Length];
                        _read.Add(array, items);
                        for (int i = 0; i < items.Length; i++)
                        {
                            items[i] = FromLoose(array.Elements[i]);
                        }

                        return items;
                    }

                case NrbfObject record when record.ClassName == NrbfCollections.HashtableName:
                    {
                        if (_read.TryGetValue(record, out object? known))
                        {
                            return known;
                        }

                        var table = new Hashtable();
                        _read.Add(record, table);
                        foreach (KeyValuePair<object?, object?> entry in NrbfCollections.ReadHashtable(record))
                        {
                            table[FromLoose(entry.Key)!] = FromLoose(entry.Value);
                        }

                        return table;
                    }

                case NrbfObject record when record.ClassName == NrbfCollections.ArrayListName:
                    {
                        if (_read.TryGetValue(record, out object? known))
                        {
                            return known;
                        }

                        var list = new ArrayList();
                        _read.Add(record, list);
                        foreach (object? item in NrbfCollections.ReadList(record))
                        {
                            list.Add(FromLoose(item));
                        }

                        return list;
                    }

                case Unfit unfit:
                    throw unfit.Error;
                case NrbfObject record:
                    throw new NrbfFormatException("A " + record.ClassName + " record stands where only tables, lists and values may");
                default:
                    return NrbfPrimitives.TypeOf(value.GetType()) != NrbfPrimitiveType.None
                        ? value
                        : throw new NrbfFormatException("A " + ClassNameOf(value) + " record stands where only tables, lists and values may");
            }
        }

        private static object Primitive(object value, Type target)
        {
            if (value.GetType() == target)
            {
                return value;
            }

            try
            {
                return value switch
                {
                    int or long or short or sbyte or byte or ushort or uint when target == typeof(long) => System.Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture),
                    short or sbyte or byte or ushort when target == typeof(int) => System.Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture),
                    float when target == typeof(double) => (double)(float)value,
                    int or short or sbyte or byte or ushort when target == typeof(float) => System.Convert.ToSingle(value, System.Globalization.CultureInfo.InvariantCulture),
                    int or long or float or double when target == typeof(decimal) => System.Convert.ToDecimal(value, System.Globalization.CultureInfo.InvariantCulture),
                    _ => throw Mismatch(value, target),
                };
            }
            catch (OverflowException e)
            {
                throw new NrbfFormatException("A value does not fit " + target.Name, e);
            }
        }

        private static NrbfFormatException Mismatch(object value, Type target) =>
            new("A " + (value is NrbfObject record ? record.ClassName : SnapshotCatalogue.ClassOf(value.GetType())?.StreamName ?? value.GetType().Name)
                + " stands where a " + target.Name + " belongs");

        /// <summary>A record whose values do not fit its class: the failure, raised where the record is used.</summary>
        private sealed class Unfit(string className, NrbfFormatException error)
        {
            public string ClassName => className;

            public NrbfFormatException Error => error;
        }
    }
}
