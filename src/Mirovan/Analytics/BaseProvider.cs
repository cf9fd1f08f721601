namespace Mirovan.Analytics;

/// <summary>Base of the schema-event providers; a schema handed to one is passed on unfiltered.</summary>
public abstract class BaseProvider
{
    public abstract void StartSession();

    public abstract void FlushSession();

    /// <summary>The application is going to (true) or coming back from (false) the background.</summary>
    public virtual void AppSuspendHasBegun(bool suspend)
    {
    }

    public void LogEvent(BaseSchema baseSchema) => LogEventInternal(baseSchema);

    protected abstract void LogEventInternal(BaseSchema baseSchema);
}
