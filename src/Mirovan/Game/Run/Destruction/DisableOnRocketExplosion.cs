using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>Switches its object off when the rocket explodes.</summary>
public class DisableOnRocketExplosion : Behaviour
{
    protected override void Awake() => GameplayEvents.RocketExplosion += OnRocketExplosion;

    protected override void OnDestroy() => GameplayEvents.RocketExplosion -= OnRocketExplosion;

    private void OnRocketExplosion() => gameObject.SetActive(false);
}
