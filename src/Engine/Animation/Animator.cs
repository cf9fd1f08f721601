using System.Reflection;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: per layer one state at a time, transitions
/// on parameters, plays and cross-fades requested by code (taking effect at the next animation pass),
/// and the keyed local position of the playing clips written to the object's transform. The animation
/// pass advances it by game time (or real time in <see cref="AnimatorUpdateMode.UnscaledTime"/>) times
/// <see cref="speed"/>. Switching it off, or its object, returns it to the default states when it comes
/// back unless <see cref="keepAnimatorStateOnDisable"/> is set. When playback passes a clip hook the
/// animator raises <see cref="eventFired"/> and calls the parameterless method of that name on each
/// component of its object that has one.
/// </summary>
public sealed class Animator : Behaviour
{
    [NonSerialized]
    private readonly List<AnimatorPlayback.FiredEvent> m_fired = [];
    private AnimatorController? m_controller;
    [NonSerialized]
    private AnimatorPlayback? m_playback;
    private bool m_rebindOnEnable;

    /// <summary>The state machine; assigning one starts it from its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => m_controller;
        set
        {
            m_controller = value;
            m_playback = null;
        }
    }

    /// <summary>Playback speed factor (1 is normal, 0 holds).</summary>
    public float speed { get; set; } = 1f;

    /// <summary>The frame in which the animator last wrote the object's local position; -1 before it ever did.</summary>
    public int localPositionWrittenFrame { get; private set; } = -1;

    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    public bool keepAnimatorStateOnDisable { get; set; }

    /// <summary>True when a controller is set.</summary>
    public bool isInitialized => Playback is not null;

    public int layerCount => Playback?.layerCount ?? 0;

    /// <summary>Raised for every clip hook that playback passes, before the named methods are called.</summary>
    public event Action<Animator, AnimationEvent>? eventFired;

    /// <summary>The controller's running state; a copy of the object starts its own from the default states.</summary>
    private AnimatorPlayback? Playback => m_playback ??= m_controller is null ? null : new AnimatorPlayback(m_controller);

    /// <summary>The stable name hash (see <see cref="AnimationHash"/>).</summary>
    public static int StringToHash(string name) => AnimationHash.StringToHash(name);

    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(AnimationHash.StringToHash(stateName), layer, normalizedTime, stateName);

    /// <summary>
    /// Jumps to the state at the next animation pass, at the normalized time (negative infinity keeps the
    /// time when the state already plays, else starts it at 0). Layer -1 takes the first layer holding it.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(AnimationHash.StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset, false, stateName);

    /// <summary>Blends to the state over that fraction of the current state's length, starting it at the offset.</summary>
    public void CrossFade(int stateNameHash, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateNameHash, normalizedTransitionDuration, layer, normalizedTimeOffset, false, null);

    public void CrossFadeInFixedTime(string stateName, float seconds, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(AnimationHash.StringToHash(stateName), seconds, layer, normalizedTimeOffset, true, stateName);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex) =>
        ValidLayer(layerIndex) ? Playback!.GetCurrent(layerIndex) : default;

    /// <summary>The state being blended to, or an empty info when no transition runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        ValidLayer(layerIndex) ? Playback!.GetNext(layerIndex) : default;

    public bool IsInTransition(int layerIndex) => ValidLayer(layerIndex) && Playback!.IsInTransition(layerIndex);

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex) =>
        ValidLayer(layerIndex) ? Playback!.GetCurrentClips(layerIndex) : [];

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex) =>
        ValidLayer(layerIndex) ? Playback!.GetNextClips(layerIndex) : [];

    public bool HasState(int layerIndex, int stateId) => Playback?.HasState(layerIndex, stateId) ?? false;

    public int GetLayerIndex(string layerName)
    {
        if (m_controller is null)
        {
            return -1;
        }

        for (int i = 0; i < m_controller.layers.Count; i++)
        {
            if (m_controller.layers[i].name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetLayerName(int layerIndex) => ValidLayer(layerIndex) ? m_controller!.layers[layerIndex].name : string.Empty;

    public float GetLayerWeight(int layerIndex) => ValidLayer(layerIndex) ? Playback!.GetLayerWeight(layerIndex) : 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (ValidLayer(layerIndex))
        {
            Playback!.SetLayerWeight(layerIndex, weight);
        }
    }

    public void SetBool(string name, bool value) => SetBool(AnimationHash.StringToHash(name), value, name);

    public void SetBool(int id, bool value) => SetBool(id, value, null);

    public bool GetBool(string name) => GetBool(AnimationHash.StringToHash(name), name);

    public bool GetBool(int id) => GetBool(id, null);

    public void SetFloat(string name, float value) => SetFloat(AnimationHash.StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => GetFloat(AnimationHash.StringToHash(name), name);

    public float GetFloat(int id) => GetFloat(id, null);

    public void SetInteger(string name, int value) => SetInteger(AnimationHash.StringToHash(name), value, name);

    public void SetInteger(int id, int value) => SetInteger(id, value, null);

    public int GetInteger(string name) => GetInteger(AnimationHash.StringToHash(name), name);

    public int GetInteger(int id) => GetInteger(id, null);

    public void SetTrigger(string name) => SetTriggerValue(AnimationHash.StringToHash(name), true, name);

    public void SetTrigger(int id) => SetTriggerValue(id, true, null);

    public void ResetTrigger(string name) => SetTriggerValue(AnimationHash.StringToHash(name), false, name);

    public void ResetTrigger(int id) => SetTriggerValue(id, false, null);

    /// <summary>Back to every layer's default state and the parameters' defaults.</summary>
    public void Rebind() => Playback?.Rebind();

    /// <summary>
    /// Advances the animator now by seconds of its own time (times <see cref="speed"/>), as the animation
    /// pass does each frame: requests are applied, transitions taken, the pose written and hooks fired.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (Playback is null)
        {
            return;
        }

        float step = deltaTime * speed;
        if (!float.IsFinite(step) || step < 0f)
        {
            step = 0f;
        }

        m_fired.Clear();
        Playback.Update(step, m_fired);
        if (Playback.SampleLocalPosition(transform.localPosition) is Vector3 position)
        {
            transform.localPosition = position;
            localPositionWrittenFrame = Time.frameCount;
        }

        if (m_fired.Count > 0)
        {
            AnimatorPlayback.FiredEvent[] fired = [.. m_fired];
            foreach (AnimatorPlayback.FiredEvent e in fired)
            {
                Dispatch(e.animationEvent);
            }
        }
    }

    protected override void OnEnable()
    {
        if (m_rebindOnEnable && !keepAnimatorStateOnDisable)
        {
            Playback?.Rebind();
        }

        m_rebindOnEnable = false;
        AnimationSystem.current?.Register(this);
    }

    protected override void OnDisable()
    {
        m_rebindOnEnable = true;
        GameHost.Current?.GetSystem<AnimationSystem>()?.Unregister(this);
    }

    private void Play(int hash, int layer, float normalizedTime, string? stateName)
    {
        if (Playback is null)
        {
            return;
        }

        if (!Playback.Play(hash, layer, normalizedTime))
        {
            Log.Warning($"Animator \"{name}\": no state {StateText(hash, stateName)} on layer {layer}");
        }
    }

    private void CrossFade(int hash, float duration, int layer, float offset, bool fixedDuration, string? stateName)
    {
        if (Playback is null)
        {
            return;
        }

        if (!Playback.CrossFade(hash, duration, fixedDuration, layer, offset))
        {
            Log.Warning($"Animator \"{name}\": no state {StateText(hash, stateName)} on layer {layer}");
        }
    }

    private static string StateText(int hash, string? stateName) =>
        stateName is null ? hash.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + stateName + "\"";

    private bool ValidLayer(int layerIndex) => Playback is not null && layerIndex >= 0 && layerIndex < Playback.layerCount;

    private AnimatorPlayback.ParameterValue? Parameter(int id, AnimatorControllerParameterType type, string? parameterName)
    {
        if (Playback is null)
        {
            return null;
        }

        if (Playback.TryGetParameter(id, type, out AnimatorPlayback.ParameterValue value))
        {
            return value;
        }

        string shown = parameterName is null ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + parameterName + "\"";
        Log.Warning($"Animator \"{name}\": no {type.ToString().ToLowerInvariant()} parameter {shown}");
        return null;
    }

    private void SetBool(int id, bool value, string? parameterName)
    {
        if (Parameter(id, AnimatorControllerParameterType.Bool, parameterName) is { } p)
        {
            p.boolValue = value;
        }
    }

    private bool GetBool(int id, string? parameterName) => Parameter(id, AnimatorControllerParameterType.Bool, parameterName)?.boolValue ?? false;

    private void SetFloat(int id, float value, string? parameterName)
    {
        if (Parameter(id, AnimatorControllerParameterType.Float, parameterName) is { } p)
        {
            p.floatValue = value;
        }
    }

    private float GetFloat(int id, string? parameterName) => Parameter(id, AnimatorControllerParameterType.Float, parameterName)?.floatValue ?? 0f;

    private void SetInteger(int id, int value, string? parameterName)
    {
        if (Parameter(id, AnimatorControllerParameterType.Int, parameterName) is { } p)
        {
            p.intValue = value;
        }
    }

    private int GetInteger(int id, string? parameterName) => Parameter(id, AnimatorControllerParameterType.Int, parameterName)?.intValue ?? 0;

    private void SetTriggerValue(int id, bool value, string? parameterName)
    {
        if (Parameter(id, AnimatorControllerParameterType.Trigger, parameterName) is { } p)
        {
            p.boolValue = value;
        }
    }

    private void Dispatch(AnimationEvent animationEvent)
    {
        eventFired?.Invoke(this, animationEvent);
        foreach (Component component in gameObject.GetComponents<Component>())
        {
            if (component is Animator || !component.IsAlive)
            {
                continue;
            }

            MethodInfo? method = component.GetType().GetMethod(
                animationEvent.functionName,
                BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
                Type.EmptyTypes);
            if (method is null)
            {
                continue;
            }

            try
            {
                method.Invoke(component, null);
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, $"{component.GetType().Name}.{animationEvent.functionName} on \"{name}\"");
            }
        }
    }
}
