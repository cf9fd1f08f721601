/*
 * Runs a controller's state machine for one animator, with one LayerPlayback per layer and a
 * parameter table that the layers share. Update takes the layers in order: it applies a queued
 * request, moves the times forward while gathering clip events, then looks for a transition if no
 * blend is running. State times are not wrapped, so normalized times go past 1 and count loops;
 * only sampling folds them into the clip. Since parameters are shared, a trigger used up by one
 * layer is already clear for the layers after it.
 */
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Animation;

/// <summary>
/// The running state of one controller for one animator: per layer the current state and its time,
/// a transition in progress, and a requested play or cross-fade that the next update applies; and the
/// parameter values. Requests take effect at the next <see cref="Update"/>, so right after a request the
/// layer still reports the state it was in.
/// </summary>
internal sealed class AnimatorPlayback
{
    private readonly AnimatorController m_controller;
    private readonly LayerPlayback[] m_layers;
    /// <summary>
    /// Keyed by name hash; condition names are hashed at each test to look values up here. Rebind
    /// replaces the value objects, so one obtained earlier through TryGetParameter no longer
    /// affects playback.
    /// </summary>
    private readonly Dictionary<int, ParameterValue> m_parameters = [];

    public AnimatorPlayback(AnimatorController controller)
    {
        m_controller = controller;
        m_layers = [.. controller.layers.Select(l => new LayerPlayback(l))];
        Rebind();
    }

    public AnimatorController controller => m_controller;

    public int layerCount => m_layers.Length;

    /// <summary>Back to every layer's default state at time 0, parameters at their defaults, requests dropped.</summary>
    public void Rebind()
    {
        foreach (LayerPlayback layer in m_layers)
        {
            layer.Enter(layer.definition.defaultState, 0f);
            layer.pending = null;
            layer.weight = layer.definition.defaultWeight;
        }

        m_parameters.Clear();
        foreach (AnimatorControllerParameter p in m_controller.parameters)
        {
            // A trigger starts cleared even when its defaultBool is true, so an If condition on it
            // fails until something sets it.
            m_parameters[p.nameHash] = new ParameterValue(p.type)
            {
                floatValue = p.defaultFloat,
                intValue = p.defaultInt,
                boolValue = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool,
            };
        }
    }

    /// <summary>Index of the first layer holding a state with this hash at or after the given layer; -1 when none.</summary>
    public int FindLayerOf(int stateHash, int layer)
    {
        // A layer of zero or more is the only one checked, and an index past the end gives -1. A
        // negative layer searches from index 0, so a state name found on layers 0 and 2 gives 0.
        if (layer >= 0)
        {
            return layer < m_layers.Length && m_layers[layer].definition.FindState(stateHash) is not null ? layer : -1;
        }

        for (int i = 0; i < m_layers.Length; i++)
        {
            if (m_layers[i].definition.FindState(stateHash) is not null)
            {
                return i;
            }
        }

        return -1;
    }

    public bool HasState(int layer, int stateHash) =>
        layer >= 0 && layer < m_layers.Length && m_layers[layer].definition.FindState(stateHash) is not null;

    /// <summary>Queues a jump to the state; normalizedTime negative infinity keeps the time when it already plays.</summary>
    public bool Play(int stateHash, int layer, float normalizedTime)
    {
        int index = FindLayerOf(stateHash, layer);
        if (index < 0)
        {
            return false;
        }

        LayerPlayback l = m_layers[index];
        // This overwrites a request still waiting, so the last call before an update wins. A
        // duration of 0 that is not fixed marks it as a jump.
        l.pending = new Request(l.definition.FindState(stateHash)!, normalizedTime, 0f, false);
        return true;
    }

    /// <summary>Queues a blend to the state over a duration (seconds when fixed, else a fraction of the current state's length).</summary>
    public bool CrossFade(int stateHash, float duration, bool fixedDuration, int layer, float normalizedOffset)
    {
        int index = FindLayerOf(stateHash, layer);
        if (index < 0)
        {
            return false;
        }

        LayerPlayback l = m_layers[index];
        float offset = float.IsFinite(normalizedOffset) ? normalizedOffset : 0f;
        l.pending = new Request(l.definition.FindState(stateHash)!, offset, MathF.Max(0f, duration), fixedDuration);
        return true;
    }

    public float GetLayerWeight(int layer) => m_layers[layer].weight;

    public void SetLayerWeight(int layer, float weight) => m_layers[layer].weight = MathX.Clamp01(weight);

    public AnimatorStateInfo GetCurrent(int layer) => m_layers[layer].CurrentInfo();

    public AnimatorStateInfo GetNext(int layer) => m_layers[layer].NextInfo();

    public bool IsInTransition(int layer) => m_layers[layer].next is not null;

    public AnimatorClipInfo[] GetCurrentClips(int layer)
    {
        LayerPlayback l = m_layers[layer];
        if (l.current?.motion is not AnimationClip clip)
        {
            return [];
        }

        // The weights of the two states add up to 1: 0.1 s into a 0.4 s blend, the current clip
        // gets 0.75 and the next one 0.25. The layer's own weight is not included.
        return [new AnimatorClipInfo(clip, l.next is null ? 1f : 1f - l.TransitionWeight())];
    }

    public AnimatorClipInfo[] GetNextClips(int layer)
    {
        LayerPlayback l = m_layers[layer];
        return l.next?.motion is AnimationClip clip ? [new AnimatorClipInfo(clip, l.TransitionWeight())] : [];
    }

    public bool TryGetParameter(int hash, AnimatorControllerParameterType expected, out ParameterValue value)
    {
        if (m_parameters.TryGetValue(hash, out ParameterValue? found) && Compatible(found.type, expected))
        {
            value = found;
            return true;
        }

        value = null!;
        return false;
    }

    /// <summary>Advances every layer by seconds of animator time (already scaled by the animator's speed).</summary>
    public void Update(float deltaTime, List<FiredEvent> firedEvents)
    {
        foreach (LayerPlayback layer in m_layers)
        {
            // The request goes first so that the state it enters is moved by this same deltaTime.
            // Transitions are tested last, against the new times, and a state reached by one first
            // moves in the next update.
            layer.ApplyPending();
            layer.Advance(deltaTime, firedEvents);
            if (layer.next is null)
            {
                TryTransitions(layer);
            }
        }
    }

    /// <summary>The animated local position, or none when no playing clip keys it.</summary>
    public Vector3? SampleLocalPosition(Vector3 current)
    {
        Vector3? result = null;
        foreach (LayerPlayback layer in m_layers)
        {
            if (layer.SamplePosition(result ?? current) is Vector3 p)
            {
                Vector3 below = result ?? current;
                // Each layer blends over the result below it. With current x at 0, a first layer
                // giving 10 at weight 1 and a second giving 20 at weight 0.5 end at 15.
                result = Vector3.LerpUnclamped(below, p, layer.weight);
            }
        }

        return result;
    }

    private static bool Compatible(AnimatorControllerParameterType actual, AnimatorControllerParameterType expected) =>
        actual == expected || (actual == AnimatorControllerParameterType.Trigger && expected == AnimatorControllerParameterType.Bool);

    private void TryTransitions(LayerPlayback layer)
    {
        if (layer.current is not AnimatorState current)
        {
            return;
        }

        // Transitions from any state are tried before the state's own, each list in the order it
        // was added, and the first match wins. Only one is taken per layer and update.
        foreach (AnimatorStateTransition t in layer.definition.anyStateTransitions)
        {
            if ((t.destinationState != current || t.canTransitionToSelf) && ConditionsHold(t) && (!t.hasExitTime || layer.ExitTimeReached(t.exitTime)))
            {
                Take(layer, t);
                return;
            }
        }

        foreach (AnimatorStateTransition t in current.transitions)
        {
            // A transition with neither an exit time nor conditions would match at once, so it is
            // passed over here. The loop above has no such test.
            if ((t.hasExitTime || t.conditions.Count > 0) && ConditionsHold(t) && (!t.hasExitTime || layer.ExitTimeReached(t.exitTime)))
            {
                Take(layer, t);
                return;
            }
        }
    }

    private void Take(LayerPlayback layer, AnimatorStateTransition t)
    {
        // Clearing happens when a transition is taken, not when it is tested, so a trigger stays
        // set while another condition or the exit time holds the transition back.
        foreach (AnimatorCondition c in t.conditions)
        {
            if (m_parameters.TryGetValue(AnimationHash.StringToHash(c.parameter), out ParameterValue? p) && p.type == AnimatorControllerParameterType.Trigger)
            {
                p.boolValue = false;
            }
        }

        // A duration that is not fixed is a fraction of the current state's length, not adjusted
        // for speed: 0.25 of a 2 s clip gives 0.5 s. A state without a clip gives 0, so the switch
        // is immediate.
        float seconds = t.hasFixedDuration ? t.duration : t.duration * (layer.current?.length ?? 0f);
        layer.StartTransition(t.destinationState, t.offset, seconds);
    }

    private bool ConditionsHold(AnimatorStateTransition t)
    {
        foreach (AnimatorCondition c in t.conditions)
        {
            // An unknown parameter fails the condition in any mode, IfNot included. An empty list
            // of conditions holds, which lets the exit time alone decide.
            if (!m_parameters.TryGetValue(AnimationHash.StringToHash(c.parameter), out ParameterValue? p) || !Holds(c, p))
            {
                return false;
            }
        }

        return true;
    }

    private static bool Holds(AnimatorCondition c, ParameterValue p)
    {
        // Greater and Less compare as floats, while Equals and NotEqual use intValue and drop the
        // threshold's fraction, so a threshold of 2.7 tests for 2.
        float number = p.type == AnimatorControllerParameterType.Int ? p.intValue : p.floatValue;
        return c.mode switch
        {
            AnimatorConditionMode.If => p.boolValue,
            AnimatorConditionMode.IfNot => !p.boolValue,
            AnimatorConditionMode.Greater => number > c.threshold,
            AnimatorConditionMode.Less => number < c.threshold,
            AnimatorConditionMode.Equals => p.intValue == (int)c.threshold,
            AnimatorConditionMode.NotEqual => p.intValue != (int)c.threshold,
            _ => false,
        };
    }

    internal sealed class ParameterValue(AnimatorControllerParameterType type)
    {
        public AnimatorControllerParameterType type { get; } = type;

        public float floatValue { get; set; }

        public int intValue { get; set; }

        public bool boolValue { get; set; }
    }

    internal readonly record struct FiredEvent(AnimationClip clip, AnimationEvent animationEvent);

    private sealed record Request(AnimatorState state, float normalizedTime, float duration, bool fixedDuration)
    {
        public bool isCrossFade => duration > 0f || fixedDuration;
    }

    private sealed class LayerPlayback(AnimatorControllerLayer definition)
    {
        public AnimatorControllerLayer definition { get; } = definition;

        public AnimatorState? current { get; private set; }

        public float currentTime { get; private set; }

        public bool currentAdvanced { get; private set; }

        public float previousNormalized { get; private set; }

        public AnimatorState? next { get; private set; }

        public float nextTime { get; private set; }

        public float transitionElapsed { get; private set; }

        public float transitionDuration { get; private set; }

        public Request? pending { get; set; }

        public float weight { get; set; } = 1f;

        public void Enter(AnimatorState? state, float time)
        {
            current = state;
            currentTime = time;
            currentAdvanced = false;
            // Previous progress starts at the entry time, so a looping state entered at 0.9 does
            // not count an exit time of 0.75 as crossed until it reaches 1.75.
            previousNormalized = Normalized(state, time, false);
            next = null;
            transitionElapsed = 0f;
            transitionDuration = 0f;
        }

        public void ApplyPending()
        {
            if (pending is not Request request)
            {
                return;
            }

            pending = null;
            AnimatorState target = request.state;
            if (!request.isCrossFade || current is null)
            {
                if (float.IsNegativeInfinity(request.normalizedTime))
                {
                    if (current != target)
                    {
                        Enter(target, 0f);
                    }
                }
                else
                {
                    Enter(target, request.normalizedTime * target.length);
                }

                return;
            }

            float seconds = request.fixedDuration ? request.duration : request.duration * current.length;
            // If a blend is running, current stays the source and the old incoming state is
            // replaced, so the pose starts again from current alone.
            StartTransition(target, request.normalizedTime, seconds);
        }

        public void StartTransition(AnimatorState destination, float normalizedOffset, float seconds)
        {
            // The negated test also catches NaN, which enters the state directly just as 0 and
            // below do. A running blend therefore has a duration above 0.
            if (!(seconds > 0f))
            {
                Enter(destination, normalizedOffset * destination.length);
                return;
            }

            next = destination;
            nextTime = normalizedOffset * destination.length;
            transitionElapsed = 0f;
            transitionDuration = seconds;
        }

        public void Advance(float deltaTime, List<FiredEvent> fired)
        {
            if (current is null)
            {
                return;
            }

            previousNormalized = Normalized(current, currentTime, currentAdvanced);
            float before = currentTime;
            currentTime += deltaTime * current.speed;
            currentAdvanced = true;
            CollectEvents(current, before, currentTime, fired);
            if (next is AnimatorState incoming)
            {
                float nextBefore = nextTime;
                nextTime += deltaTime * incoming.speed;
                CollectEvents(incoming, nextBefore, nextTime, fired);
                // The blend runs on animator time, unscaled by either state's speed. Both states
                // fire events during it, whatever their weights.
                transitionElapsed += deltaTime;
                if (transitionElapsed >= transitionDuration)
                {
                    float time = nextTime;
                    // The incoming state keeps its time, so its motion goes on without a jump.
                    // Enter marks it as not advanced, though it moved during the blend, so both
                    // values are set again; at length 0 this makes its progress 1, not 0.
                    Enter(incoming, time);
                    currentAdvanced = true;
                    previousNormalized = Normalized(incoming, time, true);
                }
            }
        }

        public bool ExitTimeReached(float exitTime)
        {
            float now = Normalized(current, currentTime, currentAdvanced);
            // Without a loop the test stays true once the time is past, so the transition can wait
            // for its conditions. A state of length 0 is handled here too.
            if (current is null || !current.loop || current.length <= 0f)
            {
                return now >= exitTime;
            }

            if (exitTime < 1f)
            {
                // Below 1 the exit time comes round in each loop. For 0.75, going from 1.7 to 1.8
                // gives floors of 0 and 1, so it is crossed; from 1.8 to 1.9 both are 1, so a
                // condition met then waits until 2.75.
                return MathF.Floor(previousNormalized - exitTime) < MathF.Floor(now - exitTime);
            }

            // From 1 up the exit time is one point on the unwrapped time. If the conditions fail
            // in the update that crosses it, later loops do not offer it again.
            return previousNormalized < exitTime && now >= exitTime;
        }

        public float TransitionWeight() => transitionDuration > 0f ? MathX.Clamp01(transitionElapsed / transitionDuration) : 1f;

        public AnimatorStateInfo CurrentInfo() => Info(current, currentTime, currentAdvanced);

        public AnimatorStateInfo NextInfo() => next is null ? default : Info(next, nextTime, true);

        public Vector3? SamplePosition(Vector3 below)
        {
            Vector3? from = Sample(current, currentTime, below);
            if (next is null)
            {
                return from;
            }

            Vector3? to = Sample(next, nextTime, below);
            if (from is null && to is null)
            {
                return null;
            }

            // A side without a position is replaced by the value below, so the layer fades to or
            // from what lies under it.
            return Vector3.LerpUnclamped(from ?? below, to ?? below, TransitionWeight());
        }

        private static Vector3? Sample(AnimatorState? state, float time, Vector3 below)
        {
            if (state?.motion is not AnimationClip clip || !clip.hasLocalPosition)
            {
                return null;
            }

            return clip.SampleLocalPosition(ClipTime(state, time), below);
        }

        private static float ClipTime(AnimatorState state, float time)
        {
            float length = state.length;
            if (length <= 0f)
            {
                return 0f;
            }

            return state.loop ? MathX.Repeat(time, length) : MathX.Clamp(time, 0f, length);
        }

        private static void CollectEvents(AnimatorState state, float before, float after, List<FiredEvent> fired)
        {
            if (state.motion is not AnimationClip clip || clip.events.Count == 0 || after <= before)
            {
                return;
            }

            float length = clip.length;
            if (length <= 0f)
            {
                // A clip of length 0 fires its events in the advance that leaves time 0; after
                // that, before is above 0.
                if (before <= 0f)
                {
                    foreach (AnimationEvent e in clip.events)
                    {
                        fired.Add(new FiredEvent(clip, e));
                    }
                }

                return;
            }

            if (!state.loop)
            {
                foreach (AnimationEvent e in clip.events)
                {
                    // The range includes before but not after, so an event on the border of two
                    // updates fires only in the later one. Time runs on past the end, so an event
                    // at the clip's full length can still fire.
                    if (e.time >= before && e.time < after && (e.time < length || after >= length))
                    {
                        fired.Add(new FiredEvent(clip, e));
                    }
                }

                return;
            }

            // Starts at the loop that contains before and visits each loop the step touches. With
            // length 1 and a step from 0.9 to 2.1, an event at 0.05 fires twice, for 1.05 and
            // 2.05.
            float pass = MathF.Floor(before / length) * length;
            while (pass < after)
            {
                foreach (AnimationEvent e in clip.events)
                {
                    float at = pass + e.time;
                    if (at >= before && at < after)
                    {
                        fired.Add(new FiredEvent(clip, e));
                    }
                }

                pass += length;
            }
        }

        private static float Normalized(AnimatorState? state, float time, bool advanced)
        {
            if (state is null)
            {
                return 0f;
            }

            float length = state.length;
            if (length <= 0f)
            {
                // With no length to divide by, progress goes from 0 to 1 at the first advance, so
                // an exit time up to 1 lets a state without a clip be left.
                return advanced ? 1f : 0f;
            }

            return time / length;
        }

        private static AnimatorStateInfo Info(AnimatorState? state, float time, bool advanced) => state is null
            ? default
            : new AnimatorStateInfo(state.nameHash, state.fullPathHash, Normalized(state, time, advanced), state.length, state.speed, state.loop);
    }
}
