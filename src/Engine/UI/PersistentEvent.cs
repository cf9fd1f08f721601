using Mirovan.Engine.Core;

namespace Mirovan.Engine.UI;

/// <summary>
/// An event of an interface control: a list of bound calls that is part of the object (copied with it, pointing
/// at the copy's own components), and a list of listeners added at run time, which a copy does not take along.
/// Invoking runs the bound calls in order, then the listeners in the order they were added.
/// </summary>
[CopyByValue]
public class PersistentEvent
{
    private List<PersistentCall> m_persistentCalls = [];

    [NonSerialized]
    private List<Action>? m_listeners;

    /// <summary>The bound calls, in order.</summary>
    public IReadOnlyList<PersistentCall> persistentCalls => m_persistentCalls;

    /// <summary>Number of bound calls.</summary>
    public int GetPersistentEventCount() => m_persistentCalls.Count;

    /// <summary>Binds the parameterless method <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddPersistentListener(object target, string methodName) => AddPersistentCall(new PersistentCall(target, methodName));

    /// <summary>Binds a method of <paramref name="target"/> that takes one argument, called with <paramref name="argument"/>.</summary>
    public void AddPersistentListener(object target, string methodName, object argument) =>
        AddPersistentCall(new PersistentCall(target, methodName, argument));

    /// <summary>Appends a bound call.</summary>
    public void AddPersistentCall(PersistentCall call)
    {
        ArgumentNullException.ThrowIfNull(call);
        m_persistentCalls.Add(call);
    }

    /// <summary>Removes the bound call at <paramref name="index"/>.</summary>
    public void RemovePersistentListener(int index) => m_persistentCalls.RemoveAt(index);

    /// <summary>Adds a run-time listener.</summary>
    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        (m_listeners ??= []).Add(listener);
    }

    /// <summary>Removes the last added occurrence of a run-time listener.</summary>
    public void RemoveListener(Action listener)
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

    /// <summary>Runs the bound calls, then the run-time listeners.</summary>
    public void Invoke()
    {
        foreach (PersistentCall call in m_persistentCalls.ToArray())
        {
            PersistentCallInvoker.Invoke(call, null, hasEventArgument: false);
        }

        if (m_listeners is { Count: > 0 })
        {
            foreach (Action listener in m_listeners.ToArray())
            {
                listener();
            }
        }
    }
}
