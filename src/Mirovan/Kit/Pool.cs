using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// Recycles copies of one template component: makes copies ahead of time, hands them out switched on
/// under a chosen parent, takes them back switched off and, when allowed, makes more on demand. Copies are
/// handed out oldest-returned first. Handed-out copies are not tracked; only waiting ones are known.
/// </summary>
public class Pool
{
    public Queue<Component> m_elements = new();
    public Component m_prefab;
    public bool m_dynamicSize;
    public Transform m_defaultParent;

    // The copies in m_elements, so that a second return of one is seen at once.
    private readonly HashSet<Component> m_waiting = new(ReferenceEqualityComparer.Instance);

    /// <summary>Makes <paramref name="initialSize"/> switched-off copies under <paramref name="defaultParent"/> (none for 0 or less).</summary>
    public Pool(bool dynamicSize, Component prefab, int initialSize, Transform defaultParent)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        m_dynamicSize = dynamicSize;
        m_prefab = prefab;
        m_defaultParent = defaultParent;
        for (int i = 0; i < initialSize; i++)
        {
            Component copy = EngineObject.Instantiate(prefab, defaultParent, instantiateInWorldSpace: false);
            copy.gameObject.name = prefab.gameObject.name;
            copy.gameObject.SetActive(false);
            Enqueue(copy);
        }
    }

    /// <summary>Number of copies waiting to be handed out.</summary>
    public int Count => m_elements.Count;

    public T? GetElement<T>()
        where T : Component => GetElement<T>(m_defaultParent, true);

    /// <summary>
    /// Hands out the oldest waiting copy (none when it is not a <typeparamref name="T"/>; it leaves the pool
    /// anyway), or a new copy when the pool may grow, placed under <paramref name="newParent"/> (the default
    /// parent when none) and switched on. None when the pool is empty and may not grow.
    /// </summary>
    public T? GetElement<T>(Transform? newParent, bool worldPositionStays = true)
        where T : Component
    {
        newParent ??= m_defaultParent;
        T? result;
        if (TryDequeue(out Component? waiting))
        {
            result = waiting as T;
        }
        else if (m_dynamicSize)
        {
            Component copy = EngineObject.Instantiate(m_prefab);
            copy.gameObject.name = m_prefab.gameObject.name;
            copy.transform.SetParent(m_defaultParent, worldPositionStays);
            result = copy as T;
        }
        else
        {
            return null;
        }

        if (result is not null)
        {
            result.transform.SetParent(newParent, worldPositionStays);
            result.gameObject.SetActive(true);
        }

        return result;
    }

    /// <summary>
    /// Takes a copy back: under the default parent keeping its world placement, queued and switched off. A
    /// copy that is already waiting is left as it is, so that it is never handed out twice.
    /// </summary>
    public void ReturnElement(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (m_waiting.Contains(component))
        {
            Log.Warning($"\"{component.name}\" was returned to its pool twice; the second return is ignored");
            return;
        }

        component.transform.SetParent(m_defaultParent, worldPositionStays: true);
        Enqueue(component);
        component.gameObject.SetActive(false);
    }

    /// <summary>Destroys every waiting copy; handed-out copies are untouched.</summary>
    public void Clear()
    {
        foreach (Component element in m_elements)
        {
            EngineObject.Destroy(element.gameObject);
        }

        m_elements.Clear();
        m_waiting.Clear();
    }

    private void Enqueue(Component component)
    {
        m_elements.Enqueue(component);
        m_waiting.Add(component);
    }

    /// <summary>The oldest waiting copy that is still alive; copies destroyed while waiting are dropped.</summary>
    private bool TryDequeue(out Component? component)
    {
        while (m_elements.TryDequeue(out component))
        {
            m_waiting.Remove(component);
            if (component.IsAlive)
            {
                return true;
            }
        }

        return false;
    }
}
