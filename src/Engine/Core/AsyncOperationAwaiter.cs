using System.Runtime.CompilerServices;

namespace Mirovan.Engine.Core;

/// <summary>Lets code await an <see cref="AsyncOperation"/>; the continuation runs on the frame loop when the operation completes.</summary>
public readonly struct AsyncOperationAwaiter : INotifyCompletion
{
    private readonly AsyncOperation m_operation;

    internal AsyncOperationAwaiter(AsyncOperation operation)
    {
        m_operation = operation;
    }

    public bool IsCompleted => m_operation.isDone;

    public void GetResult()
    {
    }

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        m_operation.completed += _ => continuation();
    }
}
