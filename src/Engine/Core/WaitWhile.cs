namespace Mirovan.Engine.Core;

/// <summary>Resumes a routine on the first frame on which the predicate is false.</summary>
public sealed class WaitWhile : CustomWait
{
    private readonly Func<bool> m_predicate;

    public WaitWhile(Func<bool> predicate)
    {
        m_predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
    }

    public override bool keepWaiting => m_predicate();
}
