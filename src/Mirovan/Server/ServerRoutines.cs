using System.Collections;
using Mirovan.Engine.Core;

namespace Mirovan.Server;

/// <summary>
/// Runs the server client's routines (queue ticker, answer processing, pauses, time-outs) on one
/// component that lives on its own object, made on first use and kept across scene loads.
/// </summary>
internal static class ServerRoutines
{
    public const string OBJECT_NAME = "ServerRoutines";

    private static Runner? s_runner;

    static ServerRoutines()
    {
        StaticState.Register(() => s_runner = null);
    }

    public static Routine Run(IEnumerator routine)
    {
        if (s_runner == null || !s_runner.IsAlive)
        {
            var holder = new GameObject(OBJECT_NAME);
            holder.MarkPersistent();
            s_runner = holder.AddComponent<Runner>();
        }

        return s_runner.StartRoutine(routine);
    }

    public static void Stop(Routine? routine)
    {
        routine?.owner.StopRoutine(routine);
    }

    private sealed class Runner : Behaviour
    {
    }
}
