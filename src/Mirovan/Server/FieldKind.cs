using Mirovan.Engine.Core;
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using VLServer.Requests;

namespace Mirovan.Server;

/// <summary>
/// What parsing and serialisation need to know of a declared field type: its kind and, for arrays
/// and dictionaries, the kind of their elements or values. Worked out once per type.
/// </summary>
internal sealed class FieldKind
{
    private static readonly ConcurrentDictionary<Type, FieldKind> s_kinds = new();

    private FieldKind(Type type)
    {
        Type = type;
        if (type == typeof(bool))
        {
            Kind = ValueKind.Bool;
        }
        else if (type == typeof(int))
        {
            Kind = ValueKind.Int;
        }
        else if (type == typeof(long))
        {
            Kind = ValueKind.Long;
        }
        else if (type == typeof(float))
        {
            Kind = ValueKind.Float;
        }
        else if (type == typeof(string))
        {
            Kind = ValueKind.Text;
        }
        else if (type == typeof(Hashtable))
        {
            Kind = ValueKind.RawTable;
        }
        else if (typeof(ServerObjectBase).IsAssignableFrom(type))
        {
            Kind = ValueKind.ServerObject;
        }
        else if (type.IsArray && type.GetArrayRank() == 1)
        {
            Kind = ValueKind.Array;
            Element = Of(type.GetElementType()!);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>)
            && type.GetGenericArguments()[0] == typeof(string))
        {
            Kind = ValueKind.Dictionary;
            Element = Of(type.GetGenericArguments()[1]);
        }
        else
        {
            Kind = ValueKind.Other;
        }
    }

    public ValueKind Kind { get; }

    public Type Type { get; }

    /// <summary>The element kind of an array, the value kind of a dictionary; null otherwise.</summary>
    public FieldKind? Element { get; }

    public static FieldKind Of(Type type)
    {
        if (s_kinds.TryGetValue(type, out FieldKind? known))
        {
            return known;
        }

        return s_kinds.GetOrAdd(type, new FieldKind(type));
    }

    /// <summary>The server-object class reached through arrays and dictionary values, if any.</summary>
    public Type? InnermostServerObjectType()
    {
        FieldKind current = this;
        while (current.Element != null)
        {
            current = current.Element;
        }

        return current.Kind == ValueKind.ServerObject ? current.Type : null;
    }

    /// <summary>A new object of this server-object kind, or null (with a log line) when the class cannot be made.</summary>
    public ServerObjectBase? CreateObject()
    {
        try
        {
            return (ServerObjectBase?)Activator.CreateInstance(Type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or TargetInvocationException)
        {
            Log.Warning("Cannot create an object of " + Type.FullName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>A new, empty dictionary of this dictionary kind.</summary>
    public IDictionary CreateDictionary()
    {
        return (IDictionary)Activator.CreateInstance(Type)!;
    }
}
