namespace Mirovan.Engine.Animation;

/// <summary>One condition of a transition: a parameter compared by a mode against a threshold.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold);
