using Mirovan.Engine.Core;
using VLCore.UI;

namespace Mirovan.Game.Run;

/// <summary>A rocket model's animation: it plays its "Flying" state when the rocket is launched.</summary>
public class CosmeticAnims : Behaviour
{
    public const string ANIM_IDLE = "Idle";
    public const string ANIM_FLYING = "Flying";

    public UIAnimator? m_animator;

    protected override void Awake() => GameplayEvents.RocketLaunched += OnRocketLaunched;

    protected override void OnDestroy() => GameplayEvents.RocketLaunched -= OnRocketLaunched;

    private void OnRocketLaunched() => m_animator?.PlayAnimation(ANIM_FLYING);
}
