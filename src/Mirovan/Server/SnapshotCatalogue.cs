/*
 * Works out which types a cache snapshot can hold and how each appears in the stream. ClassOf
 * answers from a cache or lets Build list a type's members, and StreamTypeOf decides for each
 * server object field whether and how it is declared. StreamTypeOf, DictionaryForm, ListForm and
 * ArgumentOf call one another to resolve nested collections; a class is referred to by name only,
 * so classes that refer to each other cause no endless recursion. ReadableClasses walks these
 * layouts from the records and the registered documents, so document classes must be registered
 * with ServerObjectFactory before it is called.
 */
using Mirovan.Engine.Core;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Mirovan.Engine.Serialization;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Server;

/// <summary>
/// The classes a cache snapshot may hold and their layouts. The snapshot's own records list their
/// members explicitly; every server object class (documents, their nested data objects and the
/// settings sections) is written with its own fields in declaration order, a document's identity
/// members last. Only these classes and the collection classes they use are ever read: a stream
/// naming anything else is unreadable, and no type is ever looked up by a name from a stream.
/// </summary>
internal static class SnapshotCatalogue
{
    /// <summary>
    /// The records have fixed stream names, so renaming their C# types leaves the stream unchanged.
    /// Server object classes use their full type name instead, so renaming or moving one changes
    /// the name that ReadableClasses lists it under.
    /// </summary>
    public const string ROOT_NAME = "VLServer.Server.ServerCache+CacheSerializer";

    /// <summary>
    /// Layouts and forms depend only on the type, so they are kept for the life of the process and
    /// are untouched when the factory's registrations are reset. Two threads may build the same
    /// entry at once, but GetOrAdd keeps one and hands it to both.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, SnapshotClass> s_classes = new();
    private static readonly ConcurrentDictionary<Type, NrbfDictionaryForm> s_dictionaryForms = new();
    private static readonly ConcurrentDictionary<Type, NrbfListForm> s_listForms = new();

    /// <summary>The snapshot's own records and the fields they write, in order.</summary>
    private static readonly Dictionary<Type, (string Name, (string Member, Type Type)[] Members)> s_records = new()
    {
        [typeof(ServerCache.CacheSerializer)] = (ROOT_NAME,
        [
            ("cacheObjects", typeof(Dictionary<string, ServerObjectDocument>)),
            ("cacheRequests", typeof(Dictionary<string, ResponseObjectHandler>)),
            ("localCache", typeof(Dictionary<string, Request>)),
        ]),
        [typeof(ResponseObjectHandler)] = ("VLServer.Server.ResponseObjectHandler",
        [
            ("m_creationTime", typeof(long)),
            ("m_creationKey", typeof(string)),
            ("m_order", typeof(string[])),
            ("m_serializableHitObjectIDs", typeof(List<string>)),
            ("m_serializableHelperObjectIDs", typeof(List<string>)),
        ]),
        [typeof(Request)] = ("VLServer.Server.Request",
        [
            ("method", typeof(string)), ("endpoint", typeof(string)), ("uriObject", typeof(string)), ("action", typeof(string)),
            ("requestHash", typeof(string)), ("urlOverride", typeof(string)), ("utcOffset", typeof(long)),
            ("requestData", typeof(RequestData)), ("saveRequestOnExit", typeof(bool)), ("forceDoRequest", typeof(bool)),
        ]),
        [typeof(RequestData)] = ("VLServer.Server.RequestData",
        [
            ("args", typeof(Hashtable)), ("time", typeof(long)), ("uri", typeof(string)), ("argsString", typeof(string)),
        ]),
    };

    /// <summary>The layout of a class that may be written; null for any other class.</summary>
    public static SnapshotClass? ClassOf(Type type)
    {
        if (s_classes.TryGetValue(type, out SnapshotClass? known))
        {
            return known;
        }

        if (!s_records.ContainsKey(type) && !IsServerObject(type))
        {
            return null;
        }

        return s_classes.GetOrAdd(type, Build);
    }

    /// <summary>
    /// The classes a snapshot may hold now, by class name: the snapshot's records, every document
    /// class registered with the document factory, and every server object class their fields reach.
    /// </summary>
    public static Dictionary<string, SnapshotClass> ReadableClasses(out HashSet<string> collectionNames)
    {
        var classes = new Dictionary<string, SnapshotClass>(StringComparer.Ordinal);
        // These two names are added up front because Reached adds no name for a Hashtable or an
        // ArrayList. Their contents, like those of a field typed object, cannot be seen from the
        // declared type, so a class stored only there is not found by this walk.
        collectionNames = new HashSet<string>(StringComparer.Ordinal)
        {
            NrbfCollections.HashtableName,
            NrbfCollections.ArrayListName,
        };
        // The records go in first, and TryAdd below keeps the first class under a name, so a
        // record wins over a server object class with the same stream name.
        var pending = new Queue<Type>(s_records.Keys);
        foreach (KeyValuePair<string, Type> registration in ServerObjectFactory.GetRegisteredTypes())
        {
            pending.Enqueue(registration.Value);
        }

        var visited = new HashSet<Type>();
        while (pending.TryDequeue(out Type? type))
        {
            SnapshotClass? snapshotClass = ClassOf(type);
            // A class can be queued many times, for instance when it has a field of its own type
            // or is registered under two names. The visited set drops the repeats, which is also
            // what ends the walk on circular references.
            if (snapshotClass == null || !visited.Add(type))
            {
                continue;
            }

            // An abstract class cannot be created, so it gets no entry, but its fields are still
            // followed. For example, cacheObjects reaches ServerObjectDocument, which is skipped
            // here; the concrete documents come from the factory's registrations.
            if (!type.IsAbstract)
            {
                classes.TryAdd(snapshotClass.StreamName, snapshotClass);
            }

            foreach (SnapshotMember member in snapshotClass.Members)
            {
                foreach (Type reached in Reached(member.FieldType, collectionNames))
                {
                    pending.Enqueue(reached);
                }
            }
        }

        return classes;
    }

    /// <summary>The form of a dictionary with text keys and values of <paramref name="valueType"/>.</summary>
    public static NrbfDictionaryForm DictionaryForm(Type valueType) =>
        s_dictionaryForms.GetOrAdd(valueType, static value => new NrbfDictionaryForm(NrbfTypeArgument.String, ArgumentOf(value)));

    /// <summary>
    /// Throws through ArgumentOf when the element type cannot be held, so StreamTypeOf tests the
    /// element before asking for the form. A nested list builds its inner form inside this factory
    /// call, which works because ConcurrentDictionary runs the factory outside its locks.
    /// </summary>
    public static NrbfListForm ListForm(Type elementType) =>
        s_listForms.GetOrAdd(elementType, static element => new NrbfListForm(ArgumentOf(element)));

    /// <summary>How a field of this type is declared in the stream; null for a type a snapshot cannot hold.</summary>
    public static NrbfMemberType? StreamTypeOf(Type type)
    {
        if (type == typeof(string))
        {
            return NrbfMemberType.String;
        }

        if (type == typeof(object))
        {
            return NrbfMemberType.Object;
        }

        NrbfPrimitiveType primitive = NrbfPrimitives.TypeOf(type);
        if (primitive != NrbfPrimitiveType.None)
        {
            return NrbfMemberType.Of(primitive);
        }

        if (type == typeof(Hashtable))
        {
            return NrbfMemberType.SystemClass(NrbfCollections.HashtableName);
        }

        if (type == typeof(ArrayList))
        {
            return NrbfMemberType.SystemClass(NrbfCollections.ArrayListName);
        }

        if (type.IsArray && type.GetArrayRank() == 1)
        {
            Type element = type.GetElementType()!;
            if (element == typeof(string))
            {
                return NrbfMemberType.StringArray;
            }

            if (element == typeof(object))
            {
                return NrbfMemberType.ObjectArray;
            }

            NrbfPrimitiveType elementPrimitive = NrbfPrimitives.TypeOf(element);
            if (elementPrimitive != NrbfPrimitiveType.None)
            {
                return NrbfMemberType.ArrayOf(elementPrimitive);
            }

            // Covers arrays of arrays one level deep: for long[][] the element is long[], a
            // primitive array, so the name becomes System.Int64[][]. A third level, or an inner
            // array of objects or classes, fails this test and ends as null below.
            if (element.IsArray && StreamTypeOf(element) is { Kind: NrbfBinaryType.PrimitiveArray or NrbfBinaryType.StringArray })
            {
                return NrbfMemberType.SystemClass(element.GetElementType()!.FullName + "[][]");
            }

            return IsClass(element) ? NrbfMemberType.Class(StreamNameOf(element) + "[]", CacheSnapshotSerializer.LIBRARY) : null;
        }

        // The value type is tested first because DictionaryForm throws for one that cannot be
        // held; a null answer lets Build leave out just that field.
        if (IsStringDictionary(type, out Type? valueType))
        {
            return StreamTypeOf(valueType) == null ? null : NrbfMemberType.SystemClass(DictionaryForm(valueType).Name);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type element = type.GetGenericArguments()[0];
            return StreamTypeOf(element) == null ? null : NrbfMemberType.SystemClass(ListForm(element).Name);
        }

        return IsClass(type) ? NrbfMemberType.Class(StreamNameOf(type), CacheSnapshotSerializer.LIBRARY) : null;
    }

    /// <summary>True for a dictionary type with text keys (Dictionary or OrderedDictionary), with its value type.</summary>
    public static bool IsStringDictionary(Type type, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Type? valueType)
    {
        valueType = null;
        if (!type.IsGenericType)
        {
            return false;
        }

        Type definition = type.GetGenericTypeDefinition();
        Type[] arguments = type.GetGenericArguments();
        // Both dictionary types lead to the same form, since DictionaryForm is keyed by the value
        // type alone. The match is on the exact generic definition, so a class derived from
        // Dictionary is not accepted.
        if ((definition == typeof(Dictionary<,>) || definition == typeof(OrderedDictionary<,>)) && arguments[0] == typeof(string))
        {
            valueType = arguments[1];
            return true;
        }

        return false;
    }

    /// <summary>The class name of a snapshot record or server object class in the stream.</summary>
    public static string StreamNameOf(Type type) =>
        s_records.TryGetValue(type, out var record) ? record.Name : type.FullName ?? type.Name;

    /// <summary>True for a comparer class of a dictionary record, which readers skip.</summary>
    public static bool IsComparer(string shortName) =>
        shortName.StartsWith("System.", StringComparison.Ordinal)
        && NrbfCollections.DefinitionOf(shortName).Contains("Comparer", StringComparison.Ordinal);

    private static bool IsClass(Type type) => s_records.ContainsKey(type) || IsServerObject(type);

    /// <summary>
    /// The base class itself is excluded, so a field declared as plain ServerObjectBase has no
    /// stream type and Build leaves it out. Abstract classes below it, such as
    /// ServerObjectDocument, do count.
    /// </summary>
    private static bool IsServerObject(Type type) => typeof(ServerObjectBase).IsAssignableFrom(type) && type != typeof(ServerObjectBase);

    /// <summary>
    /// Describes a type as the generic argument of a list or dictionary. Snapshot classes carry the
    /// snapshot library's name; other types carry null, as with System.String in a list of texts.
    /// </summary>
    private static NrbfTypeArgument ArgumentOf(Type type)
    {
        NrbfMemberType slot = StreamTypeOf(type) ?? throw new ArgumentException(type.FullName + " cannot be held in a snapshot");
        return IsClass(type)
            ? new NrbfTypeArgument(StreamNameOf(type), CacheSnapshotSerializer.LIBRARY, slot)
            : new NrbfTypeArgument(type.FullName!, null, slot);
    }

    /// <summary>
    /// Unwraps arrays, dictionary values and list elements until it meets a snapshot class or
    /// something else, noting the collection names passed on the way. A list of dictionaries of
    /// documents thus adds the names of both collections and returns the document class. Build has
    /// already dropped server object fields whose forms would throw here.
    /// </summary>
    private static IEnumerable<Type> Reached(Type type, HashSet<string> collectionNames)
    {
        if (type.IsArray)
        {
            return Reached(type.GetElementType()!, collectionNames);
        }

        if (IsStringDictionary(type, out Type? valueType))
        {
            NrbfDictionaryForm form = DictionaryForm(valueType);
            collectionNames.Add(NrbfTypeNames.ShortName(form.Name));
            collectionNames.Add(NrbfTypeNames.ShortName(form.PairName));
            return Reached(valueType, collectionNames);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            collectionNames.Add(NrbfTypeNames.ShortName(ListForm(type.GetGenericArguments()[0]).Name));
            return Reached(type.GetGenericArguments()[0], collectionNames);
        }

        return IsClass(type) ? [type] : [];
    }

    private static SnapshotClass Build(Type type)
    {
        var members = new List<SnapshotMember>();
        if (s_records.TryGetValue(type, out var record))
        {
            foreach ((string name, Type memberType) in record.Members)
            {
                FieldInfo? field = FindField(type, name);
                // The stream type comes from the record table, while reading and walking use the
                // real field's type where one exists. A listed name without a field stays in the
                // layout with a null field. Each type in the table must be one StreamTypeOf
                // accepts, otherwise Value throws.
                members.Add(new SnapshotMember(name, field, field?.FieldType ?? memberType, StreamTypeOf(memberType)!.Value));
            }

            return new SnapshotClass(type, record.Name, members);
        }

        // Starts at the most derived class and goes up, which puts a document's identity fields
        // last; the order of members is the order of the layout. DeclaredOnly gives each field
        // once, at its own level, private ones included. Names must be unique across the levels,
        // because SnapshotClass indexes members by name and a duplicate makes ToDictionary throw.
        for (Type? level = type; level != null && level != typeof(ServerObjectBase); level = level.BaseType)
        {
            foreach (FieldInfo field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Leaves out the bookkeeping fields marked NonSerialized and the backing fields of
                // automatic properties, whose names contain an angle bracket. A value must
                // therefore sit in an ordinary field to reach the snapshot.
                if (field.IsDefined(typeof(NonSerializedAttribute), false) || field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.Name.Contains('<', StringComparison.Ordinal))
                {
                    continue;
                }

                NrbfMemberType? streamType = StreamTypeOf(field.FieldType);
                if (streamType == null)
                {
                    Log.Warning("The field " + type.FullName + "." + field.Name + " cannot be held in a cache snapshot and is left out");
                    continue;
                }

                members.Add(new SnapshotMember(field.Name, field, field.FieldType, streamType.Value));
            }
        }

        return new SnapshotClass(type, StreamNameOf(type), members);
    }

    /// <summary>
    /// Asks each level in turn because GetField on a derived class does not return the private
    /// fields of its base classes. The most derived match wins, and null means that no level has
    /// the name.
    /// </summary>
    private static FieldInfo? FindField(Type type, string name)
    {
        for (Type? level = type; level != null; level = level.BaseType)
        {
            FieldInfo? field = level.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (field != null)
            {
                return field;
            }
        }

        return null;
    }
}
