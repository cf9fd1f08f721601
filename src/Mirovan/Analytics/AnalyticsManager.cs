namespace Mirovan.Analytics;

/// <summary>
/// The typed schema-event service: sends closed events at once and keeps open events, by class or by a
/// numeric key, until they are closed. Schema providers plug in behind it; until they exist a sent event is
/// dropped.
/// </summary>
public class AnalyticsManager
{
    protected readonly Dictionary<Type, OpenSchema> m_openSchemas = new();
    protected readonly Dictionary<int, OpenSchema> m_openKeySchemas = new();
    protected int m_openSchemaKeyIndex;

    public virtual void Initialize(string? userId = null)
    {
    }

    public virtual void AddInstantEvent(BaseSchema schema) => LogEvent(schema);

    public virtual void LogEvent(BaseSchema schema)
    {
    }

    public virtual void AddOpenEvent(OpenSchema openSchema) => m_openSchemas[openSchema.GetType()] = openSchema;

    public virtual int AddOpenEventWithKey(OpenSchema schema)
    {
        schema.SetAsNewInstance();
        int key = m_openSchemaKeyIndex;
        if (m_openKeySchemas.ContainsKey(key))
        {
            return -1;
        }

        m_openKeySchemas[key] = schema;
        m_openSchemaKeyIndex++;
        return key;
    }

    public virtual T GetOpenOrJoinEvent<T>()
        where T : OpenSchema, new()
    {
        if (m_openSchemas.TryGetValue(typeof(T), out OpenSchema? open) && open is T typed)
        {
            return typed;
        }

        var created = new T();
        m_openSchemas[typeof(T)] = created;
        return created;
    }

    public virtual T GetOpenOrJoinEventWithKey<T>(int key)
        where T : OpenSchema, new()
    {
        if (m_openKeySchemas.TryGetValue(key, out OpenSchema? open) && open is T typed)
        {
            return typed;
        }

        var created = new T();
        m_openKeySchemas[key] = created;
        return created;
    }

    public virtual void CloseOpenEvent<T>()
        where T : OpenSchema
    {
        if (m_openSchemas.Remove(typeof(T), out OpenSchema? open))
        {
            LogEvent(open);
        }
    }

    public virtual void CloseOpenEventWithKey<T>(int key)
        where T : OpenSchema
    {
        if (m_openKeySchemas.TryGetValue(key, out OpenSchema? open) && open is T)
        {
            m_openKeySchemas.Remove(key);
            LogEvent(open);
        }
    }

    public virtual void AppSuspendHasBegun(bool suspend)
    {
    }

    public virtual void DoOnApplicationPause(bool paused)
    {
    }

    public virtual void DoOnApplicationQuit()
    {
    }
}
