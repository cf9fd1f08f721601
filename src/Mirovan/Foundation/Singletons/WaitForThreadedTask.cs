using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>
/// A wait for routines that runs one task on a new thread; the routine resumes on the first frame after the
/// task has ended. A task that throws does not take the process down: its exception is kept, logged on the
/// main thread when the wait ends, and the waiting routine resumes as after a normal end.
/// </summary>
public class WaitForThreadedTask : CustomWait
{
    private readonly Action m_task;
    private int isRunning;
    private Exception? m_exception;
    private bool m_reported;

    public WaitForThreadedTask(Action task, ThreadPriority priority = ThreadPriority.Normal)
    {
        m_task = task ?? throw new ArgumentNullException(nameof(task));
        Volatile.Write(ref isRunning, 1);
        var thread = new Thread(RunTask) { IsBackground = true, Name = nameof(WaitForThreadedTask), Priority = priority };
        thread.Start();
    }

    /// <summary>The exception the task ended with, once it has ended; none after a normal end.</summary>
    public Exception? Exception => Volatile.Read(ref isRunning) == 0 ? m_exception : null;

    public override bool keepWaiting
    {
        get
        {
            if (Volatile.Read(ref isRunning) == 1)
            {
                return true;
            }

            if (m_exception != null && !m_reported)
            {
                m_reported = true;
                Log.Error("A threaded task failed: " + m_exception);
            }

            return false;
        }
    }

    private void RunTask()
    {
        try
        {
            m_task();
        }
#pragma warning disable CA1031 // a failing task must end the wait, never the process
        catch (Exception e)
#pragma warning restore CA1031
        {
            m_exception = e;
        }
        finally
        {
            Volatile.Write(ref isRunning, 0);
        }
    }
}
