/*
 * Builds and holds the layers and parameters that AnimatorPlayback runs. A playback copies the
 * layer list once, when it is constructed, but reads the parameters again at each Rebind. A layer
 * added later is therefore not seen by a running playback, while a new parameter appears after its
 * next Rebind.
 */
namespace Mirovan.Engine.Animation;

/// <summary>An animation state machine asset: layers and parameters. Shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorControllerLayer> m_layers = [];
    private readonly List<AnimatorControllerParameter> m_parameters = [];

    public AnimatorController(string name)
    {
        this.name = name;
    }

    public string name { get; }

    public IReadOnlyList<AnimatorControllerLayer> layers => m_layers;

    public IReadOnlyList<AnimatorControllerParameter> parameters => m_parameters;

    /// <summary>Every clip used by a state, once each.</summary>
    public IEnumerable<AnimationClip> animationClips =>
        m_layers.SelectMany(l => l.states).Select(s => s.motion).OfType<AnimationClip>().Distinct();

    public AnimatorControllerLayer AddLayer(string layerName)
    {
        var layer = new AnimatorControllerLayer(layerName);
        if (m_layers.Count == 0)
        {
            layer.defaultWeight = 1f;
        }

        m_layers.Add(layer);
        return layer;
    }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        // Names are compared exactly, and the check runs before anything is added, so a duplicate
        // leaves the list unchanged.
        if (m_parameters.Exists(p => p.name == parameterName))
        {
            throw new ArgumentException("The controller already has a parameter named " + parameterName + ".", nameof(parameterName));
        }

        var parameter = new AnimatorControllerParameter(parameterName, type);
        m_parameters.Add(parameter);
        return parameter;
    }
}
