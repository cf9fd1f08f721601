using System.Collections;

namespace Mirovan.Engine.Core;

/// <summary>
/// A component that takes part in the object lifecycle and the frame loop. Override only the
/// callbacks you need: the frame loop calls the per-frame, late and physics-step callbacks only
/// on types that override them, so idle components cost nothing per frame.
/// </summary>
/// <remarks>
/// Order: <see cref="Awake"/> once, when the object is first active in a loaded scene;
/// <see cref="OnEnable"/> each time the component becomes active and enabled;
/// <see cref="Start"/> once, in the frame after it was first enabled, before its first
/// <see cref="Update"/>; then <see cref="FixedUpdate"/> per physics step, <see cref="Update"/>
/// and <see cref="LateUpdate"/> per frame while active and enabled; <see cref="OnDisable"/>
/// when disabled, switched off or destroyed; <see cref="OnDestroy"/> once when destroyed (only
/// for a component whose <see cref="Awake"/> ran). An exception thrown by a callback is logged
/// and the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    internal readonly BehaviourCallbacks m_callbacks;
    internal bool m_awoken;
    internal bool m_enabledActive;
    internal bool m_started;
    internal bool m_startQueued;
    internal int m_updateSlot = -1;
    internal int m_lateUpdateSlot = -1;
    internal int m_fixedUpdateSlot = -1;
    private bool m_enabled = true;
    private List<Routine>? m_routines;

    protected Behaviour()
    {
        m_callbacks = BehaviourCallbacksCache.For(GetType());
    }

    /// <summary>The component's own switch; it takes part in the frame loop only while enabled and its object is active.</summary>
    public bool enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value)
            {
                return;
            }

            m_enabled = value;
            if (m_destroyed || !m_awoken || !m_gameObject.m_activeInHierarchy)
            {
                return;
            }

            if (value && !m_enabledActive)
            {
                Enable();
            }
            else if (!value && m_enabledActive)
            {
                Disable();
            }
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy (its enable callback has run).</summary>
    public bool isActiveAndEnabled => m_enabledActive;

    internal World? World => m_gameObject.m_scene?.m_world;

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes as described by
    /// what it yields (see <see cref="WaitForSeconds"/> and the other waits). The routine ends
    /// when this component is destroyed or its object is switched off (not when only the
    /// component is disabled). A routine that throws is logged and stopped. On an object that is
    /// switched off nothing starts: an error is logged and the handle answered has already ended.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        RoutineScheduler? scheduler = World?.m_routines;
        if (scheduler is null)
        {
            Log.Error($"A routine cannot start on \"{name}\": it is not in a loaded scene");
            return new Routine(this, routine) { m_finished = true };
        }

        return scheduler.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; nothing happens for null, an ended routine or another component's.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.m_owner != this || routine.m_finished)
        {
            return;
        }

        m_routines?.Remove(routine);
        World?.m_routines.Stop(routine);
    }

    /// <summary>Stops the routine of this component that runs <paramref name="routine"/>.</summary>
    public void StopRoutine(IEnumerator routine)
    {
        if (m_routines is null)
        {
            return;
        }

        foreach (Routine running in m_routines)
        {
            if (running.m_enumerator == routine)
            {
                StopRoutine(running);
                return;
            }
        }
    }

    /// <summary>Stops every routine of this component.</summary>
    public void StopAllRoutines()
    {
        List<Routine>? routines = m_routines;
        if (routines is null || routines.Count == 0)
        {
            return;
        }

        m_routines = null;
        RoutineScheduler? scheduler = World?.m_routines;
        foreach (Routine routine in routines)
        {
            if (scheduler is null)
            {
                routine.m_finished = true;
            }
            else
            {
                scheduler.Stop(routine);
            }
        }
    }

    /// <summary>Once, when the object is first active in a loaded scene (even when the component is disabled).</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, before the first <see cref="Update"/>, in the frame after the component was first enabled.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    /// <summary>Once per physics step (0.02 s of game time by default).</summary>
    protected virtual void FixedUpdate()
    {
    }

    /// <summary>When the application goes to the background (true) or comes back (false).</summary>
    protected virtual void OnApplicationPause(bool pause)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void InvokeUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(Update));
        }
    }

    internal void InvokeLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(LateUpdate));
        }
    }

    internal void InvokeFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(FixedUpdate));
        }
    }

    internal void InvokeStart()
    {
        m_started = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(Start));
        }
    }

    internal void InvokePause(bool pause)
    {
        try
        {
            OnApplicationPause(pause);
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnApplicationPause));
        }
    }

    internal void InvokeQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnApplicationQuit));
        }
    }

    /// <summary>The object became active in the hierarchy: creation callback once, then enable.</summary>
    internal void OnObjectActivated()
    {
        if (m_destroyed || m_destroying)
        {
            return;
        }

        if (!m_awoken)
        {
            m_awoken = true;
            try
            {
                Awake();
            }
            catch (Exception e)
            {
                LogCallbackException(e, nameof(Awake));
            }

            if (m_destroyed || m_destroying || !m_gameObject.m_activeInHierarchy)
            {
                return;
            }
        }

        if (m_enabled && !m_enabledActive)
        {
            Enable();
        }
    }

    /// <summary>The object left the active hierarchy (or this component is going): disable, and its routines end.</summary>
    internal void OnObjectDeactivated()
    {
        if (m_enabledActive)
        {
            Disable();
        }

        StopRoutinesOnDeactivation();
    }

    internal void RunDestroyCallback()
    {
        if (!m_awoken || m_destroyed)
        {
            return;
        }

        m_awoken = false;
        try
        {
            OnDestroy();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnDestroy));
        }
    }

    private void Enable()
    {
        m_enabledActive = true;
        try
        {
            OnEnable();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnEnable));
        }

        if (m_enabledActive && !m_destroyed)
        {
            World?.OnBehaviourEnabled(this);
        }
    }

    private void Disable()
    {
        m_enabledActive = false;
        World?.Unregister(this);
        try
        {
            OnDisable();
        }
        catch (Exception e)
        {
            LogCallbackException(e, nameof(OnDisable));
        }
    }

    internal void AddRoutine(Routine routine) => (m_routines ??= []).Add(routine);

    internal void RemoveRoutine(Routine routine) => m_routines?.Remove(routine);

    private void StopRoutinesOnDeactivation() => StopAllRoutines();

    private void LogCallbackException(Exception e, string callback) =>
        Log.Exception(e, $"{GetType().Name}.{callback} on \"{m_gameObject?.name}\"");
}
