namespace Mirovan.Engine.Animation;

/// <summary>One layer of a controller: its states, the state it starts in, and transitions from any state.</summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> m_states = [];
    private readonly List<AnimatorStateTransition> m_anyStateTransitions = [];

    internal AnimatorControllerLayer(string name)
    {
        this.name = name;
    }

    public string name { get; }

    /// <summary>How much this layer's animated position overrides the layers below it (0..1).</summary>
    public float defaultWeight { get; set; } = 1f;

    public IReadOnlyList<AnimatorState> states => m_states;

    /// <summary>The state the layer enters on start; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => m_anyStateTransitions;

    public AnimatorState AddState(string stateName, AnimationClip? motion = null)
    {
        if (m_states.Exists(s => s.name == stateName))
        {
            throw new ArgumentException("The layer already has a state named " + stateName + ".", nameof(stateName));
        }

        var state = new AnimatorState(this, stateName, motion);
        m_states.Add(state);
        defaultState ??= state;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        m_anyStateTransitions.Add(transition);
        return transition;
    }

    /// <summary>The state with this name hash or full path hash, or none.</summary>
    public AnimatorState? FindState(int hash) => m_states.Find(s => s.nameHash == hash || s.fullPathHash == hash);
}
