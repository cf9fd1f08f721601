namespace Mirovan.Engine.Animation;

/// <summary>A named state of a layer, playing one clip (or nothing) at a speed, with its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> m_transitions = [];

    internal AnimatorState(AnimatorControllerLayer layer, string name, AnimationClip? motion)
    {
        this.layer = layer;
        this.name = name;
        this.motion = motion;
        nameHash = AnimationHash.StringToHash(name);
        fullPathHash = AnimationHash.StringToHash(layer.name + "." + name);
    }

    public AnimatorControllerLayer layer { get; }

    public string name { get; }

    /// <summary>Hash of the state's own name.</summary>
    public int nameHash { get; }

    /// <summary>Hash of "layer name.state name".</summary>
    public int fullPathHash { get; }

    public AnimationClip? motion { get; set; }

    public float speed { get; set; } = 1f;

    /// <summary>Seconds of the clip; a state without a clip has length 0.</summary>
    public float length => motion?.length ?? 0f;

    public bool loop => motion?.isLooping ?? false;

    public IReadOnlyList<AnimatorStateTransition> transitions => m_transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorStateTransition(destination);
        m_transitions.Add(transition);
        return transition;
    }
}
