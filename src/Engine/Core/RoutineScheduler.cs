using System.Collections;

namespace Mirovan.Engine.Core;

/// <summary>
/// Runs the host's routines. A routine runs up to its first yield when started, then resumes by
/// what it yielded: null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, a <see cref="CustomWait"/> (also
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, <see cref="AsyncOperation"/>) in the routine
/// phase after the per-frame callbacks; <see cref="WaitForEndOfFrame"/> at the end of the frame;
/// <see cref="WaitForFixedUpdate"/> in the next physics step; a <see cref="Routine"/> or an
/// <see cref="IEnumerator"/> (started as a routine of the same owner) when that one ends. Any
/// other yielded value waits one frame. Waiting lists keep their order, so resumption order is
/// deterministic.
/// </summary>
internal sealed class RoutineScheduler
{
    private readonly FrameClock m_clock;
    private List<Routine> m_frame = [];
    private List<Routine> m_frameSpare = [];
    private List<Routine> m_endOfFrame = [];
    private List<Routine> m_endOfFrameSpare = [];
    private List<Routine> m_fixed = [];
    private List<Routine> m_fixedSpare = [];

    internal RoutineScheduler(FrameClock clock)
    {
        m_clock = clock;
    }

    internal Routine Start(Behaviour owner, IEnumerator enumerator)
    {
        var routine = new Routine(owner, enumerator);
        if (!owner.IsAlive || !owner.m_gameObject.m_activeInHierarchy)
        {
            Log.Error($"A routine cannot start on \"{owner.m_gameObject?.name}\": the object is switched off or destroyed");
            routine.m_finished = true;
            return routine;
        }

        owner.AddRoutine(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>Stops routines (already detached from their owner); routines waiting on them resume at the next routine phase.</summary>
    internal void Stop(Routine routine)
    {
        if (routine.m_finished)
        {
            return;
        }

        routine.m_finished = true;
        routine.m_awaited?.m_waiters?.Remove(routine);
        ReleaseWaiters(routine, immediately: false);
    }

    /// <summary>The routine phase: per-frame, timed and custom waits.</summary>
    internal void RunFrame()
    {
        if (m_frame.Count == 0)
        {
            return;
        }

        List<Routine> due = m_frame;
        m_frame = m_frameSpare;
        int frame = m_clock.m_frameCount;
        for (int i = 0; i < due.Count; i++)
        {
            Routine routine = due[i];
            if (routine.m_finished)
            {
                continue;
            }

            if ((routine.m_suspendFrame >= frame && routine.m_wait != RoutineWait.Ready) || !IsReady(routine))
            {
                if (!routine.m_finished)
                {
                    m_frame.Add(routine);
                }

                continue;
            }

            Advance(routine);
        }

        due.Clear();
        m_frameSpare = due;
    }

    internal void RunEndOfFrame() => RunAll(ref m_endOfFrame, ref m_endOfFrameSpare);

    internal void RunFixedStep() => RunAll(ref m_fixed, ref m_fixedSpare);

    private void RunAll(ref List<Routine> waiting, ref List<Routine> spare)
    {
        if (waiting.Count == 0)
        {
            return;
        }

        List<Routine> due = waiting;
        waiting = spare;
        for (int i = 0; i < due.Count; i++)
        {
            if (!due[i].m_finished)
            {
                Advance(due[i]);
            }
        }

        due.Clear();
        spare = due;
    }

    private bool IsReady(Routine routine)
    {
        switch (routine.m_wait)
        {
            case RoutineWait.GameTime:
                return m_clock.m_time >= routine.m_wakeAt;
            case RoutineWait.RealTime:
                return m_clock.m_realtime >= routine.m_wakeAt;
            case RoutineWait.Custom:
                try
                {
                    return !routine.m_custom!.keepWaiting;
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"The wait of routine {routine} threw; the routine is stopped");
                    Finish(routine, normally: false);
                    return false;
                }

            default:
                return true;
        }
    }

    private void Advance(Routine routine)
    {
        object? yielded;
        try
        {
            if (!routine.m_enumerator.MoveNext())
            {
                Finish(routine, normally: true);
                return;
            }

            yielded = routine.m_enumerator.Current;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Routine {routine} threw and was stopped");
            Finish(routine, normally: false);
            return;
        }

        if (!routine.m_finished)
        {
            Suspend(routine, yielded);
        }
    }

    private void Suspend(Routine routine, object? yielded)
    {
        routine.m_suspendFrame = m_clock.m_frameCount;
        routine.m_custom = null;
        routine.m_awaited = null;
        switch (yielded)
        {
            case null:
                Wait(routine, RoutineWait.NextFrame, m_frame);
                break;
            case WaitForSeconds seconds:
                routine.m_wakeAt = m_clock.m_time + seconds.seconds;
                Wait(routine, RoutineWait.GameTime, m_frame);
                break;
            case WaitForSecondsRealtime realtime:
                routine.m_wakeAt = m_clock.m_realtime + realtime.waitTime;
                Wait(routine, RoutineWait.RealTime, m_frame);
                break;
            case CustomWait custom:
                routine.m_custom = custom;
                Wait(routine, RoutineWait.Custom, m_frame);
                break;
            case WaitForEndOfFrame:
                Wait(routine, RoutineWait.EndOfFrame, m_endOfFrame);
                break;
            case WaitForFixedUpdate:
                Wait(routine, RoutineWait.FixedStep, m_fixed);
                break;
            case Routine other:
                WaitFor(routine, other);
                break;
            case IEnumerator nested:
                WaitFor(routine, Start(routine.m_owner, nested));
                break;
            default:
                Wait(routine, RoutineWait.NextFrame, m_frame);
                break;
        }
    }

    private static void Wait(Routine routine, RoutineWait wait, List<Routine> list)
    {
        routine.m_wait = wait;
        list.Add(routine);
    }

    private void WaitFor(Routine routine, Routine other)
    {
        if (other.m_finished || other == routine)
        {
            Wait(routine, RoutineWait.NextFrame, m_frame);
            return;
        }

        routine.m_wait = RoutineWait.Routine;
        routine.m_awaited = other;
        (other.m_waiters ??= []).Add(routine);
    }

    private void Finish(Routine routine, bool normally)
    {
        routine.m_finished = true;
        routine.m_owner.RemoveRoutine(routine);
        ReleaseWaiters(routine, normally);
    }

    /// <summary>A routine that ran to its end resumes its waiters at once; one that was stopped lets them resume at the next routine phase.</summary>
    private void ReleaseWaiters(Routine routine, bool immediately)
    {
        List<Routine>? waiters = routine.m_waiters;
        if (waiters is null)
        {
            return;
        }

        routine.m_waiters = null;
        foreach (Routine waiter in waiters)
        {
            if (waiter.m_finished)
            {
                continue;
            }

            waiter.m_awaited = null;
            if (immediately)
            {
                Advance(waiter);
            }
            else
            {
                Wait(waiter, RoutineWait.Ready, m_frame);
            }
        }
    }
}
