using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using Mirovan.Server;

namespace VLServer.Requests;

/// <summary>
/// Base of every piece of data exchanged with the backend. Each class binds its JSON keys to its
/// fields in <see cref="AddMappings"/>, which runs once, for the first object of the class. Parsing
/// fills the bound fields from a decoded JSON object key by key in binding order, converting between
/// numbers and texts where that is safe; serialisation turns the object back into a key-value table.
/// </summary>
public abstract partial class ServerObjectBase
{
    [NonSerialized]
    protected Hashtable? m_responseData;

    [NonSerialized]
    protected QueueItem? m_dependantQueueItem;

    [NonSerialized]
    protected bool m_populated;

    [NonSerialized]
    protected bool m_writeToDisk;

    protected ServerObjectBase()
    {
        Type type = GetType();
        if (ServerObjectMappings.IsFinished(type))
        {
            return;
        }

        lock (ServerObjectMappings.s_registrationLock)
        {
            if (ServerObjectMappings.CreateNewType(type))
            {
                AddMappings();
                ServerObjectMappings.Finish(type);
            }
        }
    }

    public QueueItem? QueueItemDependancy
    {
        get => m_dependantQueueItem;
        set => m_dependantQueueItem = value;
    }

    public virtual bool IsNewer(ServerObjectBase? other)
    {
        return true;
    }

    public virtual void Initialise(string id)
    {
    }

    /// <summary>Binds the class's keys with <see cref="AddMapping{T}"/>; a derived class first calls its parent's.</summary>
    protected abstract void AddMappings();

    public virtual string? GetObjectID()
    {
        return null;
    }

    public virtual List<string>? GetCacheDependecies()
    {
        Populate();
        return null;
    }

    /// <summary>
    /// Binds a JSON key to the field that <paramref name="field"/> names, for example
    /// <c>AddMapping("enabled", () =&gt; enabled, false)</c>. The binding lands in the key map of the
    /// object's most derived class; a key that is already bound keeps its first field.
    /// </summary>
    protected void AddMapping<T>(string key, Expression<Func<T>> field, bool uploadable)
    {
        ArgumentNullException.ThrowIfNull(field);
        if (field.Body is not MemberExpression { Member: FieldInfo info } || info.IsStatic
            || !info.DeclaringType!.IsAssignableFrom(GetType()))
        {
            throw new ArgumentException("The key " + key + " must name an instance field of " + GetType().FullName, nameof(field));
        }

        ServerObjectMappings.AddMapping(GetType(), key, info, uploadable);
    }

    /// <summary>Copies another object into this one through its key-value table.</summary>
    public void Clone(ServerObjectBase other)
    {
        ArgumentNullException.ThrowIfNull(other);
        ParseResponseInternal(other.GenerateHashTable(false), true);
    }

    public void SetWriteToDisk()
    {
        m_writeToDisk = true;
    }

    public bool ShouldWriteToDisk()
    {
        return m_writeToDisk;
    }
}
