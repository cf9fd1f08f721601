using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// An event with one value, for example a toggle's new state. Bound calls marked dynamic receive the value;
/// others receive their own argument or nothing.
/// </summary>
[CopyByValue]
public class PersistentEvent<T>
{
    private List<PersistentCall> m_persistentCalls = [];

    [NonSerialized]
    private List<Action<T>>? m_listeners;

    /// <summary>The bound calls, in order.</summary>
    public IReadOnlyList<PersistentCall> persistentCalls => m_persistentCalls;

    /// <summary>Number of bound calls.</summary>
    public int GetPersistentEventCount() => m_persistentCalls.Count;

    /// <summary>Binds the method <paramref name="methodName"/> of <paramref name="target"/>, called with the event's value.</summary>
    public void AddPersistentListener(object target, string methodName) =>
        AddPersistentCall(new PersistentCall(target, methodName, dynamic: true));

    /// <summary>Appends a bound call.</summary>
    public void AddPersistentCall(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        m_persistentCalls.Add(call);
    }

    /// <summary>Removes the bound call at <paramref name="index"/>.</summary>
    public void RemovePersistentListener(int index) => m_persistentCalls.RemoveAt(index);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (m_listeners ??= []).Add(listener);
    }

    /// <summary>Removes the last added occurrence of a run-time listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        if (m_listeners == null)
        {
            return;
        }

        int i = m_listeners.LastIndexOf(listener);
        if (i >= 0)
        {
            m_listeners.RemoveAt(i);
        }
    }

    /// <summary>Removes every run-time listener; bound calls stay.</summary>
    public void RemoveAllListeners() => m_listeners?.Clear();

    /// <summary>Runs the bound calls, then the run-time listeners, with <paramref name="value"/>.</summary>
    public void Invoke(T value)
    {
        foreach (PersistentCall call in m_persistentCalls.ToArray())
        {
            PersistentCallInvoker.Invoke(call, value, hasEventArgument: true);
        }

        if (m_listeners is { Count: > 0 })
        {
            foreach (Action<T> listener in m_listeners.ToArray())
            {
                listener(value);
            }
        }
    }
}
