using Mirovan.Engine.Core;

namespace Mirovan.Engine.Physics;

/// <summary>
/// The 2D trigger test: after every physics step it compares each pair of switched-on 2D colliders of which
/// at least one is a trigger, and tells both objects of each pair that started to overlap in this step. Pairs
/// are tested one by one, which suits the handful of 2D triggers a scene holds.
/// </summary>
public sealed class Physics2DSystem : IHostSystem
{
    private readonly List<Collider2D> m_colliders = [];
    private readonly HashSet<(Collider2D, Collider2D)> m_touching = [];
    private readonly HashSet<(Collider2D, Collider2D)> m_stillTouching = [];
    private readonly List<(Collider2D, Collider2D)> m_entered = [];
    private readonly List<ITriggerEnter2DHandler> m_scratch = [];

    /// <summary>The current host's 2D trigger test, or null.</summary>
    public static Physics2DSystem? Current => GameHost.Current?.GetSystem<Physics2DSystem>();

    /// <summary>The current host's 2D trigger test, added to the host when missing; null without a host.</summary>
    public static Physics2DSystem? Ensure()
    {
        GameHost? host = GameHost.Current;
        return host is null ? null : host.GetSystem<Physics2DSystem>() ?? host.AddSystem(new Physics2DSystem());
    }

    internal void Add(Collider2D collider)
    {
        if (!m_colliders.Contains(collider))
        {
            m_colliders.Add(collider);
        }
    }

    internal void Remove(Collider2D collider)
    {
        m_colliders.Remove(collider);
        m_touching.RemoveWhere(pair => ReferenceEquals(pair.Item1, collider) || ReferenceEquals(pair.Item2, collider));
    }

    void IHostSystem.AfterFixedStep()
    {
        m_stillTouching.Clear();
        m_entered.Clear();
        for (int i = 0; i < m_colliders.Count; i++)
        {
            Collider2D a = m_colliders[i];
            for (int j = i + 1; j < m_colliders.Count; j++)
            {
                Collider2D b = m_colliders[j];
                if (!(a.isTrigger || b.isTrigger) || ReferenceEquals(a.gameObject, b.gameObject) || !a.OverlapsWith(b))
                {
                    continue;
                }

                m_stillTouching.Add((a, b));
                if (!m_touching.Contains((a, b)))
                {
                    m_entered.Add((a, b));
                }
            }
        }

        m_touching.Clear();
        m_touching.UnionWith(m_stillTouching);
        foreach ((Collider2D a, Collider2D b) in m_entered)
        {
            Tell(a, b);
            Tell(b, a);
        }
    }

    void IHostSystem.Reset()
    {
        m_colliders.Clear();
        m_touching.Clear();
    }

    private void Tell(Collider2D target, Collider2D other)
    {
        if (!target.IsAlive || !other.IsAlive)
        {
            return;
        }

        m_scratch.Clear();
        target.gameObject.GetComponents(m_scratch);
        foreach (ITriggerEnter2DHandler handler in m_scratch)
        {
            if (handler is Component { IsAlive: false })
            {
                continue;
            }

            try
            {
                handler.OnTriggerEnter2D(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{handler.GetType().Name}.{nameof(ITriggerEnter2DHandler.OnTriggerEnter2D)} on \"{target.name}\"");
            }
        }
    }
}
