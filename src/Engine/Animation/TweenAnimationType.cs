namespace Mirovan.Engine.Animation;

/// <summary>What a <see cref="TweenAnimation"/> animates on its object's transform.</summary>
public enum TweenAnimationType
{
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,
}
