using Mirovan.Engine.Core;
using Mirovan.Engine.UI;

namespace Mirovan.Game.Run;

/// <summary>Raises a bound event with a name, for example from an animation event.</summary>
public class EventPropagator : Behaviour
{
    public StringEvent m_event = new();

    public void PropagateEvent(string eventName) => m_event.Invoke(eventName);

    /// <summary>An event whose listeners receive one text.</summary>
    public class StringEvent : PersistentEvent<string>
    {
    }
}
