using Mirovan.Engine.Core;

namespace Mirovan.Engine.Animation;

/// <summary>A routine wait that ends once its tween has completed or been removed.</summary>
public sealed class TweenWait : CustomWait
{
    private readonly Tween m_tween;

    public TweenWait(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        m_tween = tween;
    }

    public override bool keepWaiting => m_tween.keepsWaiting;
}
