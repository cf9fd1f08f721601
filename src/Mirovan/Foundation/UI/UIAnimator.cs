using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using VLCore.Utils;

namespace VLCore.UI;

/// <summary>
/// Plays named states of an interface element's animator and reports, once, when the requested state has
/// finished: its clip ran to the end, it has no length, or the animator left it. A state can animate its
/// position relative to where the element stood when the state was requested.
/// </summary>
public class UIAnimator : BaseBehaviour
{
    public List<UIAnimState> m_animStates = [];
    public Animator? m_animator;
    public bool m_useFirstFrameHack;
    public bool m_continueAnimationOnEnable = true;
    public bool m_turnOnAnimatorOnEnable = true;

    private const float FIRST_FRAME_STEP = 0.02f;

    private Vector3 m_startPosition;
    private bool m_animStarted;
    private Action? m_animFinishedCallback;
    private UIAnimState? m_activeUIAnimState;
    private UIAnimState? m_incomingUIAnimState;
    private bool m_activeAnimHasFinished = true;
    private float m_currentClipTime;
    private bool m_isOverrideFirstPosition;
    private bool m_isRelativePosition;
    private int m_layer;

    /// <summary>
    /// Requests a listed state and answers whether the request was taken. Nothing happens, and
    /// <paramref name="onFinished"/> is never called, when the animator is off or missing, the element is
    /// switched off, no listed state has that name, the animator has no such state, or
    /// <paramref name="checkIsPlayingFirst"/> is set and the state already plays. A new request replaces an
    /// earlier pending one and its callback.
    /// </summary>
    public bool PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0f,
        bool checkIsPlayingFirst = false, float crossFade = 0f, int layer = 0)
    {
        if (LiveAnimator is not { enabled: true } animator || !gameObject.activeInHierarchy)
        {
            return false;
        }

        UIAnimState? state = FindState(animationName);
        if (state is null || !AnimatorHasState(animator, state.GetHash(), crossFade > 0f ? -1 : layer))
        {
            return false;
        }

        if (checkIsPlayingFirst && animator.GetCurrentAnimatorStateInfo(layer).shortNameHash == state.GetHash())
        {
            return false;
        }

        m_incomingUIAnimState = state;
        m_animFinishedCallback = onFinished;
        m_startPosition = transform.localPosition;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_layer = layer;
        if (crossFade > 0f)
        {
            animator.CrossFade(state.GetHash(), crossFade);
        }
        else
        {
            animator.Play(state.GetHash(), layer, startTime);
        }

        m_currentClipTime = 0f;
        m_animStarted = false;
        return true;
    }

    public bool HasAnimationStateWithName(string stateName) => FindState(stateName) is not null;

    /// <summary>The name of the active state, "" when none.</summary>
    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? string.Empty;

    public List<UIAnimState> GetAnimationList() => m_animStates;

    /// <summary>Adds a state of that name (both flags off) unless one exists.</summary>
    public void AddState(string stateName)
    {
        if (FindState(stateName) is null)
        {
            m_animStates.Add(new UIAnimState { animationName = stateName });
        }
    }

    /// <summary>Renames the state at <paramref name="index"/>; out-of-range indices change nothing.</summary>
    public void ChangeAnimaState(int index, string stateName)
    {
        if (index >= 0 && index < m_animStates.Count)
        {
            m_animStates[index].Rename(stateName);
        }
    }

    public void SetAnimator(Animator? animator) => m_animator = animator;

    public Animator? GetAnimator() => m_animator;

    public void SetAnimatorSpeed(float speed)
    {
        if (LiveAnimator is { } animator)
        {
            animator.speed = speed;
        }
    }

    public void StopAnimator()
    {
        if (LiveAnimator is { } animator)
        {
            animator.enabled = false;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        m_animator ??= GetComponent<Animator>();
    }

    protected override void Start()
    {
        base.Start();
        if (m_useFirstFrameHack)
        {
            LiveAnimator?.Update(FIRST_FRAME_STEP);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (LiveAnimator is not { } animator)
        {
            return;
        }

        animator.enabled = m_turnOnAnimatorOnEnable;
        if (m_activeUIAnimState is not null && m_continueAnimationOnEnable)
        {
            animator.Play(m_activeUIAnimState.GetHash(), m_layer, m_currentClipTime);
        }
    }

    protected override void OnDisable()
    {
        if (LiveAnimator is { } animator)
        {
            animator.enabled = false;
        }

        base.OnDisable();
    }

    protected override void Update()
    {
        if (LiveAnimator is not { } animator)
        {
            return;
        }

        AnimatorStateInfo current = animator.GetCurrentAnimatorStateInfo(m_layer);
        m_currentClipTime = current.normalizedTime;
        if (m_incomingUIAnimState is not null)
        {
            if (current.shortNameHash == m_incomingUIAnimState.GetHash())
            {
                Activate(m_incomingUIAnimState);
                m_incomingUIAnimState = null;
            }

            return;
        }

        int activeHash = m_activeUIAnimState?.GetHash() ?? -1;
        if (!m_activeAnimHasFinished
            && (current.length <= float.Epsilon || current.normalizedTime >= 1f || current.shortNameHash != activeHash))
        {
            m_activeAnimHasFinished = true;
            Action? callback = m_animFinishedCallback;
            m_animFinishedCallback = null;
            callback?.Invoke();
        }

        if (current.shortNameHash != activeHash && FindState(current.shortNameHash) is { } adopted)
        {
            Activate(adopted);
        }
    }

    protected override void LateUpdate()
    {
        // Only a position the animator wrote this frame is an animated one; adding the start to a position it
        // left alone would move the element by the start once more every frame.
        if (LiveAnimator is not { } writer || writer.localPositionWrittenFrame != Time.frameCount)
        {
            return;
        }

        if (m_isRelativePosition)
        {
            transform.localPosition += m_startPosition;
        }
        else if (m_isOverrideFirstPosition)
        {
            float t = m_animStarted ? MathX.Clamp01(writer.GetCurrentAnimatorStateInfo(m_layer).normalizedTime) : 0f;
            Vector3 animated = transform.localPosition;
            transform.localPosition = animated + Vector3.Lerp(m_startPosition - animated, Vector3.zero, t);
        }
    }

    private Animator? LiveAnimator => m_animator is not null && m_animator.IsAlive ? m_animator : null;

    // A state the controller lacks would never be seen running, so its callback would never come.
    private static bool AnimatorHasState(Animator animator, int hash, int layer)
    {
        if (layer >= 0)
        {
            return animator.HasState(layer, hash);
        }

        for (int i = 0; i < animator.layerCount; i++)
        {
            if (animator.HasState(i, hash))
            {
                return true;
            }
        }

        return false;
    }

    private void Activate(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_activeAnimHasFinished = false;
        m_animStarted = true;
    }

    private UIAnimState? FindState(string stateName) =>
        m_animStates.Find(s => string.Equals(s.animationName, stateName, StringComparison.Ordinal));

    private UIAnimState? FindState(int hash) => m_animStates.Find(s => s.GetHash() == hash);

    /// <summary>A state this element may play: its name in the animator and how its positions apply.</summary>
    [CopyByValue]
    public sealed class UIAnimState
    {
        public string animationName = string.Empty;
        public bool isPositionRelative;
        public bool overrideFirstPosition;
        public int animationNameHash = -1;

        /// <summary>The animator's hash of the name, computed on first use and kept.</summary>
        public int GetHash()
        {
            if (animationNameHash == -1)
            {
                animationNameHash = Animator.StringToHash(animationName);
            }

            return animationNameHash;
        }

        public void Rename(string newName)
        {
            animationName = newName;
            animationNameHash = -1;
        }
    }
}
