namespace Mirovan.Engine.Core;

/// <summary>
/// Collects the watched transforms whose world pose, scale, parent or layer may have changed, so that a system
/// following many transforms only looks at the ones that did. A change of an ancestor reaches the watched
/// transforms below it; only branches holding watched transforms are walked. Each transform appears at most once
/// until the owner takes the list with <see cref="Clear"/>. A transform is watched by one set at a time.
/// </summary>
internal sealed class TransformChangeSet
{
    private readonly List<Transform> m_changed = [];

    /// <summary>The transforms changed since the last <see cref="Clear"/>, in the order of their first change.</summary>
    internal IReadOnlyList<Transform> Changed => m_changed;

    internal int Count => m_changed.Count;

    /// <summary>Starts (or adds one more reason for) watching <paramref name="transform"/>.</summary>
    internal void Watch(Transform transform)
    {
        if (transform.m_changeSet is not null && transform.m_changeSet != this)
        {
            Log.Error($"\"{transform.name}\" is already watched by another change set; its changes are not reported here");
            return;
        }

        transform.m_changeSet = this;
        transform.m_watchCount++;
        transform.AddWatchedBelow(1);
    }

    /// <summary>Drops one reason for watching <paramref name="transform"/>; the last one stops the watch.</summary>
    internal void Unwatch(Transform transform)
    {
        if (transform.m_changeSet != this || transform.m_watchCount == 0)
        {
            return;
        }

        transform.m_watchCount--;
        transform.AddWatchedBelow(-1);
        if (transform.m_watchCount == 0)
        {
            transform.m_changeSet = null;
        }
    }

    /// <summary>Forgets the collected transforms; their next change is reported again.</summary>
    internal void Clear()
    {
        foreach (Transform transform in m_changed)
        {
            transform.m_changeQueued = false;
        }

        m_changed.Clear();
    }

    internal void Add(Transform transform)
    {
        transform.m_changeQueued = true;
        m_changed.Add(transform);
    }
}
