using Mirovan.Engine.Core;

namespace VLGameplay;

/// <summary>
/// A small state machine for components: states are the values of an enumeration (0 to the count - 1),
/// each with optional enter, update and exit handlers. A change is requested at any time and carried out
/// at the owner's next <see cref="Update"/>, which the owner calls once per frame; the machine measures how
/// long the present state has lasted in game time. States outside the range are refused with an error.
/// </summary>
public class StateMachine
{
    public delegate void Function();

    public int m_currentState = -1;
    public int m_NextState = -1;
    public int m_lastState = -1;
    public bool m_debug;
    public Function?[] m_onEnterFunc;
    public Function?[] m_onExitFunc;
    public Function?[] m_onUpdateFunc;
    public float m_time;

    public StateMachine(int nStates, bool debug = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(nStates);
        m_debug = debug;
        m_onEnterFunc = new Function?[nStates];
        m_onExitFunc = new Function?[nStates];
        m_onUpdateFunc = new Function?[nStates];
    }

    /// <summary>The state count is the member's integer value, typically a final "count" member; no debug logging.</summary>
    public StateMachine(Enum count)
        : this(Convert.ToInt32(count, System.Globalization.CultureInfo.InvariantCulture))
    {
    }

    /// <summary>Sets the three handlers of the state, replacing earlier ones; a missing handler clears its slot.</summary>
    public void RegisterState(Enum state, Function? OnEnter = null, Function? OnUpdate = null, Function? OnExit = null) =>
        RegisterState(Number(state), OnEnter, OnUpdate, OnExit);

    public void RegisterState(int state, Function? OnEnter = null, Function? OnUpdate = null, Function? OnExit = null)
    {
        if (!IsValid(state, "register"))
        {
            return;
        }

        m_onEnterFunc[state] = OnEnter;
        m_onUpdateFunc[state] = OnUpdate;
        m_onExitFunc[state] = OnExit;
    }

    public void SetState(Enum state) => SetState(Number(state));

    /// <summary>Requests a change at the next update; it replaces any request not yet carried out.</summary>
    public void SetState(int state)
    {
        if (!IsValid(state, "enter"))
        {
            return;
        }

        if (m_debug)
        {
            Log.Info($"SET From {m_currentState} to {state}");
        }

        m_NextState = state;
    }

    /// <summary>Whether <paramref name="state"/> is in effect; a pending request does not count.</summary>
    public bool IsState(Enum state) => IsState(Number(state));

    public bool IsState(int state) => m_currentState == state;

    public int GetState() => m_currentState;

    public int GetLastState() => m_lastState;

    /// <summary>Game seconds since the present state was entered.</summary>
    public float GetStateTime() => m_time;

    /// <summary>
    /// Advances the timer, carries out a pending change (exit of the old state, enter of the new, timer back
    /// to 0) and runs the present state's update handler, on a change right after its enter handler.
    /// </summary>
    public void Update()
    {
        m_time += Time.deltaTime;
        if (m_NextState != m_currentState)
        {
            if (m_currentState >= 0)
            {
                Execute(m_onExitFunc[m_currentState]);
            }

            if (m_debug)
            {
                Log.Info($"From {m_currentState} to {m_NextState}");
            }

            m_lastState = m_currentState;
            m_currentState = m_NextState;
            Execute(m_onEnterFunc[m_currentState]);
            m_time = 0f;
        }

        if (m_currentState >= 0)
        {
            Execute(m_onUpdateFunc[m_currentState]);
        }
    }

    public void Execute(Function? f) => f?.Invoke();

    private static int Number(Enum state) => Convert.ToInt32(state, System.Globalization.CultureInfo.InvariantCulture);

    private bool IsValid(int state, string what)
    {
        if (state >= 0 && state < m_onEnterFunc.Length)
        {
            return true;
        }

        Log.Error($"The state machine cannot {what} state {state}: its states are 0 to {m_onEnterFunc.Length - 1}; the call is ignored");
        return false;
    }
}
