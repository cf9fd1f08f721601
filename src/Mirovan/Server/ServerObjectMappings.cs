using System.Collections.Concurrent;
using System.Reflection;

namespace Mirovan.Server;

/// <summary>
/// The key maps of all server object classes: for each class, its JSON keys in binding order, each
/// bound to one instance field. A class's map is made once, by its first object, and lives for the
/// whole process; binding a key a second time keeps the first binding.
/// </summary>
public static class ServerObjectMappings
{
    private const BindingFlags INSTANCE_FIELDS =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, OrderedDictionary<string, MapObject>> s_map = new();

    /// <summary>The classes whose key map is finished: their objects need not wait for <see cref="s_registrationLock"/>.</summary>
    private static readonly ConcurrentDictionary<Type, bool> s_finished = new();

    /// <summary>
    /// Held while a class builds its key map, so that an object of a class whose map another thread
    /// is still building waits for the finished map.
    /// </summary>
    internal static readonly object s_registrationLock = new();

    /// <summary>False when the class already has a key map; otherwise adds an empty one and answers true.</summary>
    public static bool CreateNewType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // Every object of the class asks; only the first makes an empty map.
        return !s_map.ContainsKey(type) && s_map.TryAdd(type, new OrderedDictionary<string, MapObject>(StringComparer.Ordinal));
    }

    /// <summary>True once the class's first object has finished binding its keys.</summary>
    internal static bool IsFinished(Type type) => s_finished.ContainsKey(type);

    internal static void Finish(Type type) => s_finished.TryAdd(type, true);

    /// <summary>Binds <paramref name="serverKey"/> to the instance field named <paramref name="clientKey"/> (public or not).</summary>
    public static void AddMapping(Type type, string serverKey, string clientKey, bool uploadable)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!s_map.ContainsKey(type))
        {
            return;
        }

        FieldInfo? field = null;
        for (Type? current = type; current != null && field == null; current = current.BaseType)
        {
            field = current.GetField(clientKey, INSTANCE_FIELDS);
        }

        if (field == null)
        {
            throw new ArgumentException(type.FullName + " has no instance field named " + clientKey, nameof(clientKey));
        }

        AddMapping(type, serverKey, field, uploadable);
    }

    internal static void AddMapping(Type type, string serverKey, FieldInfo field, bool uploadable)
    {
        if (!s_map.TryGetValue(type, out OrderedDictionary<string, MapObject>? keys))
        {
            return;
        }

        keys.TryAdd(serverKey, new MapObject(field, uploadable));
        AddMappingCheckFieldForServerObjectBase(field.FieldType);
    }

    /// <summary>The field bound to the key, or null.</summary>
    public static FieldInfo? GetValue(Type type, string key)
    {
        return GetMapObject(type, key)?.field;
    }

    public static bool GetUploadable(Type type, string key)
    {
        return GetMapObject(type, key)?.uploadable ?? false;
    }

    /// <summary>The bound keys of the class in binding order; null for a class without a key map.</summary>
    public static IReadOnlyList<string>? GetKeys(Type type)
    {
        return GetKeyMap(type)?.Keys;
    }

    internal static OrderedDictionary<string, MapObject>? GetKeyMap(Type type)
    {
        return s_map.TryGetValue(type, out OrderedDictionary<string, MapObject>? keys) ? keys : null;
    }

    internal static MapObject? GetMapObject(Type type, string key)
    {
        OrderedDictionary<string, MapObject>? keys = GetKeyMap(type);
        return keys != null && keys.TryGetValue(key, out MapObject? map) ? map : null;
    }

    /// <summary>
    /// Makes sure the key map of a server-object class reached through the field's type (directly,
    /// as array elements or as dictionary values) exists before its owner is first parsed.
    /// </summary>
    private static void AddMappingCheckFieldForServerObjectBase(Type fieldType)
    {
        Type? nested = FieldKind.Of(fieldType).InnermostServerObjectType();
        if (nested != null && !s_map.ContainsKey(nested))
        {
            FieldKind.Of(nested).CreateObject();
        }
    }
}
