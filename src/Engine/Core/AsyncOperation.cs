namespace Mirovan.Engine.Core;

/// <summary>
/// A scene load or unload (or another engine task) that finishes over frames. Yield it from a
/// routine, await it, or listen to <see cref="completed"/>.
/// </summary>
public class AsyncOperation : CustomWait
{
    private Action<AsyncOperation>? m_completed;

    internal AsyncOperation(Scene scene)
    {
        this.scene = scene;
    }

    /// <summary>
    /// Invoked once when the operation is done; a listener added after that is invoked at once.
    /// </summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (isDone)
            {
                value?.Invoke(this);
            }
            else
            {
                m_completed += value;
            }
        }

        remove => m_completed -= value;
    }

    public bool isDone { get; private set; }

    /// <summary>0 at the start; a scene load whose activation is held stops at 0.9; 1 when done.</summary>
    public float progress { get; internal set; }

    /// <summary>
    /// For a scene load: while false the load stops at 0.9 and the scene's objects are not
    /// created. Set it to true (it is true unless changed) to let the scene activate at the next
    /// scene-load phase.
    /// </summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Kept for callers that set it; operations run in the order they were requested.</summary>
    public int priority { get; set; }

    /// <summary>The scene this operation loads or unloads.</summary>
    public Scene scene { get; }

    public override bool keepWaiting => !isDone;

    public AsyncOperationAwaiter GetAwaiter() => new(this);

    internal void Complete()
    {
        if (isDone)
        {
            return;
        }

        progress = 1f;
        isDone = true;
        Action<AsyncOperation>? listeners = m_completed;
        m_completed = null;
        if (listeners is null)
        {
            return;
        }

        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)listener)(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "A completion listener of an asynchronous operation");
            }
        }
    }
}
