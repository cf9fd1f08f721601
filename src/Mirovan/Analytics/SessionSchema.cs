using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The event "app_session": the application session started or ended.</summary>
public class SessionSchema : ClosedSchema
{
    public enum State
    {
        STARTED = 0,
        ENDED = 1,
    }

    public SessionSchema(State state)
        : base("app_session")
    {
        SetDictValue<P.AppActionContext>(state.ToString());
    }
}
