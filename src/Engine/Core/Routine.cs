using System.Collections;

namespace Mirovan.Engine.Core;

/// <summary>
/// A handle to a routine started by <see cref="Behaviour.StartRoutine"/>. Yield it from another
/// routine to wait until it ends; stop it with <see cref="Behaviour.StopRoutine(Routine?)"/>.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator m_enumerator;
    internal readonly Behaviour m_owner;
    internal RoutineWait m_wait;
    internal double m_wakeAt;
    internal CustomWait? m_custom;
    internal Routine? m_awaited;
    internal List<Routine>? m_waiters;
    internal int m_suspendFrame;
    internal bool m_finished;

    internal Routine(Behaviour owner, IEnumerator enumerator)
    {
        m_owner = owner;
        m_enumerator = enumerator;
    }

    /// <summary>True until the routine ran to its end, threw, or was stopped.</summary>
    public bool isRunning => !m_finished;

    /// <summary>The component that runs the routine; the routine ends with it.</summary>
    public Behaviour owner => m_owner;

    public override string ToString() => $"{m_enumerator.GetType().Name} on \"{m_owner.name}\"{(m_finished ? " (ended)" : string.Empty)}";
}
