namespace Mirovan.Engine.Core;

/// <summary>
/// The registry of resets for static state (facades, singleton instances, static event hubs,
/// pacing stamps). Creating a <see cref="GameHost"/> runs every registered reset, so each host
/// (and so each test) starts from clean statics.
/// </summary>
/// <remarks>
/// Register from the holder's static constructor, or from its lazy initialisation:
/// <code>
/// static MyHub() => StaticState.Register(() => s_listeners = null);
/// </code>
/// Registration is idempotent per reset delegate: the same static method (or the same cached
/// lambda, or the same method and target) registered again is kept once, so calling
/// <see cref="Register"/> on every lazy init is fine. A generic holder registers once per
/// closed type. Registrations live for the whole process; a reset must bring the holder back to
/// the state of a freshly loaded type (it is not unregistered by running). Resets run in the
/// order they were registered; one that throws is logged and the others still run.
/// </remarks>
public static class StaticState
{
    private static readonly object s_lock = new();
    private static readonly List<Action> s_resets = [];
    private static readonly HashSet<Action> s_known = [];

    /// <summary>Adds a reset unless the same one is already registered.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (s_lock)
        {
            if (s_known.Add(reset))
            {
                s_resets.Add(reset);
            }
        }
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (s_lock)
        {
            resets = [.. s_resets];
        }

        foreach (Action reset in resets)
        {
            try
            {
                reset();
            }
            catch (Exception e)
            {
                Log.Exception(e, "A static-state reset failed");
            }
        }
    }
}
