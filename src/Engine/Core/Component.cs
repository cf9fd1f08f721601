namespace Mirovan.Engine.Core;

/// <summary>
/// A part of a game object. Plain components hold data; components that take part in the frame
/// loop derive from <see cref="Behaviour"/>. Components are made by
/// <see cref="GameObject.AddComponent{T}"/>, never with new on their own.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject m_gameObject = null!;

    /// <summary>The object this component is part of.</summary>
    public GameObject gameObject => m_gameObject;

    public Transform transform => m_gameObject.m_transform;

    /// <summary>The game object's name.</summary>
    public override string name
    {
        get => m_gameObject?.name ?? GetType().Name;
        set
        {
            if (m_gameObject is not null)
            {
                m_gameObject.name = value;
            }
        }
    }

    /// <summary>The game object's tag.</summary>
    public string tag
    {
        get => m_gameObject.tag;
        set => m_gameObject.tag = value;
    }

    public bool CompareTag(string tagToCompare) => m_gameObject.CompareTag(tagToCompare);

    public T? GetComponent<T>()
        where T : class => m_gameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => m_gameObject.GetComponent(type);

    public bool TryGetComponent<T>(out T component)
        where T : class => m_gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>()
        where T : class => m_gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => m_gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => m_gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => m_gameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class => m_gameObject.GetComponentsInParent<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (m_destroyed || m_destroying)
        {
            return;
        }

        if (this is Transform)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy the object \"{name}\" instead");
            return;
        }

        m_destroying = true;
        if (this is Behaviour behaviour)
        {
            behaviour.OnObjectDeactivated();
            behaviour.RunDestroyCallback();
        }

        m_gameObject.Detach(this);
        m_destroyed = true;
    }
}
