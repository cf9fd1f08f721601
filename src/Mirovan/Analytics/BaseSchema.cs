namespace Mirovan.Analytics;

/// <summary>Base of every typed analytics event: an event name and its parameters by wire name.</summary>
public abstract class BaseSchema
{
    protected string m_eventName;
    protected Dictionary<string, object> m_dataDict = new();

    protected BaseSchema(string eventName)
    {
        m_eventName = eventName;
    }

    public string EventName => m_eventName;

    public virtual void ApplySpecialParams()
    {
    }

    public Dictionary<string, object> GetDataDictionary()
    {
        ApplySpecialParams();
        return m_dataDict;
    }

    protected void SetDictValue(string wireName, object value) => m_dataDict[wireName] = value;

    protected T GetDictValue<T>(string wireName, T defaultValue) =>
        m_dataDict.TryGetValue(wireName, out object? value) && value is T typed ? typed : defaultValue;
}
