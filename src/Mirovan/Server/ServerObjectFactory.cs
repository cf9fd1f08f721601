using VLServer.Requests;

namespace Mirovan.Server;

/// <summary>
/// The registry of document classes by their "object_type" name. A name from an answer only ever
/// makes an object of a class registered under it; no other name resolves to a type.
/// </summary>
public static class ServerObjectFactory
{
    private static readonly Dictionary<string, Func<ServerObjectDocument>> m_idFuncs = new(StringComparer.Ordinal);
    private static readonly OrderedDictionary<string, Type> m_idTypes = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers <typeparamref name="T"/> under <paramref name="objectType"/> and builds its key map;
    /// a name that is already registered keeps its first class.
    /// </summary>
    public static void RegisterType<T>(string objectType)
        where T : ServerObjectDocument, new()
    {
        ArgumentNullException.ThrowIfNull(objectType);
        if (m_idFuncs.ContainsKey(objectType))
        {
            return;
        }

        m_idFuncs.Add(objectType, static () => new T());
        m_idTypes.Add(objectType, typeof(T));
        CreateInstance(objectType);
    }

    /// <summary>A new, empty document of the class registered under the name; null for any other name.</summary>
    public static ServerObjectDocument? CreateInstance(string? objectType)
    {
        if (objectType == null || !m_idFuncs.TryGetValue(objectType, out Func<ServerObjectDocument>? create))
        {
            return null;
        }

        return create();
    }

    /// <summary>The first name, in registration order, registered for exactly this class; null when none is.</summary>
    public static string? GetObjectType(Type type)
    {
        foreach (KeyValuePair<string, Type> registration in m_idTypes)
        {
            if (registration.Value == type)
            {
                return registration.Key;
            }
        }

        return null;
    }

    /// <summary>The registered names and classes in registration order.</summary>
    public static IEnumerable<KeyValuePair<string, Type>> GetRegisteredTypes()
    {
        return m_idTypes;
    }

    /// <summary>Forgets every registration; a new game host starts with an empty registry.</summary>
    public static void Reset()
    {
        m_idFuncs.Clear();
        m_idTypes.Clear();
    }
}
