namespace Mirovan.Analytics;

/// <summary>A schema event that is sent as soon as it is added.</summary>
public abstract class ClosedSchema : BaseSchema
{
    protected ClosedSchema(string? eventName)
        : base(eventName)
    {
    }
}
