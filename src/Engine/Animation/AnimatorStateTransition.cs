namespace Mirovan.Engine.Animation;

/// <summary>
/// A transition to another state. It may be taken when all its conditions hold and, with an exit time,
/// once the source state's normalized time has reached it. A transition without conditions needs an
/// exit time. The blend lasts <see cref="duration"/> seconds, or that fraction of the source state's
/// length when <see cref="hasFixedDuration"/> is false; the destination starts at <see cref="offset"/>
/// (normalized).
/// </summary>
public sealed class AnimatorStateTransition
{
    private readonly List<AnimatorCondition> m_conditions = [];

    internal AnimatorStateTransition(AnimatorState destination)
    {
        destinationState = destination;
    }

    public AnimatorState destinationState { get; }

    public IReadOnlyList<AnimatorCondition> conditions => m_conditions;

    public bool hasExitTime { get; set; }

    public float exitTime { get; set; } = 1f;

    public float duration { get; set; }

    public bool hasFixedDuration { get; set; } = true;

    public float offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state already playing.</summary>
    public bool canTransitionToSelf { get; set; }

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        m_conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }
}
