namespace Mirovan.Analytics;

/// <summary>A schema event that stays open while callers fill it, and is sent when it is closed.</summary>
public abstract class OpenSchema : BaseSchema
{
    protected bool m_isNewInstance;

    protected OpenSchema(string eventName)
        : base(eventName)
    {
    }

    public virtual bool RequiresJoinKey() => true;

    public abstract string GetUniqueKeyForJoin();

    public void SetAsNewInstance() => m_isNewInstance = true;
}
