using Mirovan.Engine.Core;
using Mirovan.Engine.Physics;

namespace VLGameplay;

/// <summary>Fires <see cref="m_events"/> with the other 2D collider whenever one enters its object's 2D trigger.</summary>
public class ExecuteOnTrigger2D : Behaviour, ITriggerEnter2DHandler
{
    public Collider2DEvent m_events = new();

    public void OnTriggerEnter2D(Collider2D other) => m_events.Invoke(other);
}
