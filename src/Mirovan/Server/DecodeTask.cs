using Mirovan.Engine.Core;

namespace Mirovan.Server;

/// <summary>
/// A routine's wait for one piece of work on a new thread: the routine resumes on the first frame
/// after the work has ended. Work that throws is logged and ends the wait all the same.
/// </summary>
internal sealed class DecodeTask : CustomWait
{
    private int m_running = 1;

    public DecodeTask(Action task)
    {
        ArgumentNullException.ThrowIfNull(task);
        var thread = new Thread(() =>
        {
            try
            {
                task();
            }
            catch (Exception e)
            {
                Log.Warning("Decoding an answer failed: " + e.GetType().Name + ": " + e.Message);
            }
            finally
            {
                Volatile.Write(ref m_running, 0);
            }
        })
        {
            IsBackground = true,
            Name = "Server answer decode",
        };
        thread.Start();
    }

    public override bool keepWaiting => Volatile.Read(ref m_running) != 0;
}
