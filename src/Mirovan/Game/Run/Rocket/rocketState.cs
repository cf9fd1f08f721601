namespace Mirovan.Game.Run;

/// <summary>The rocket's flight state.</summary>
public enum rocketState
{
    grounded = 0,
    upping = 1,
    flying = 2,
    falling = 3,
    exploided = 4,
}
