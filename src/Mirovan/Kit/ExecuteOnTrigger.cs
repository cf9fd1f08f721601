using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;

namespace VLGameplay;

/// <summary>Fires <see cref="m_events"/> with the other collider whenever one enters its object's trigger.</summary>
public class ExecuteOnTrigger : Behaviour, ITriggerEnterHandler
{
    public ColliderEvent m_events = new();

    public void OnTriggerEnter(Collider other) => m_events.Invoke(other);
}
