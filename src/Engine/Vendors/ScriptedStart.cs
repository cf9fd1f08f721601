using Mirovan.Engine.Core;

namespace Mirovan.Engine.Vendors;

/// <summary>
/// The start of a vendor SDK as a test scripts it: at once (inside the call that begins it), a number of
/// frames later, or never. Callbacks handed to <see cref="Begin"/> run, in order, when the start completes;
/// one handed over after that runs at once.
/// </summary>
internal sealed class ScriptedStart
{
    private readonly List<Action> m_waiting = [];
    private int m_framesLeft = -1;

    /// <summary>Frames between the first begin and the start; 0 starts inside the call.</summary>
    public int startAfterFrames { get; set; }

    /// <summary>While false the start never completes.</summary>
    public bool starts { get; set; } = true;

    public bool started { get; private set; }

    public void Begin(Action? onStarted)
    {
        if (started)
        {
            Run(onStarted);
            return;
        }

        if (onStarted != null)
        {
            m_waiting.Add(onStarted);
        }

        if (m_framesLeft < 0)
        {
            m_framesLeft = System.Math.Max(0, startAfterFrames);
        }

        if (starts && m_framesLeft == 0)
        {
            Complete();
        }
    }

    /// <summary>Counts one frame of a start that is under way.</summary>
    public void AdvanceFrame()
    {
        if (started || m_framesLeft < 0 || !starts)
        {
            return;
        }

        m_framesLeft--;
        if (m_framesLeft <= 0)
        {
            Complete();
        }
    }

    private void Complete()
    {
        started = true;
        Action[] waiting = [.. m_waiting];
        m_waiting.Clear();
        foreach (Action callback in waiting)
        {
            Run(callback);
        }
    }

    private static void Run(Action? callback)
    {
        try
        {
            callback?.Invoke();
        }
#pragma warning disable CA1031 // a failing callback of the caller must not keep the others from running
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, "Vendor SDK start callback");
        }
    }
}
