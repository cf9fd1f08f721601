using Mirovan.Engine.Core;

namespace Mirovan.Engine.Animation;

/// <summary>
/// The animation pass of a host: after the per-frame callbacks and routines and before the late
/// callbacks, every enabled animator and director advances by its clock's frame time, so late
/// callbacks see this frame's poses. Made on first use.
/// </summary>
public sealed class AnimationSystem : IHostSystem
{
    private readonly List<Animator> m_animators = [];
    private readonly List<Director> m_directors = [];

    /// <summary>The current host's animation pass (added to it when missing), or none without a host.</summary>
    public static AnimationSystem? current
    {
        get
        {
            GameHost? host = GameHost.Current;
            return host is null ? null : host.GetSystem<AnimationSystem>() ?? host.AddSystem(new AnimationSystem());
        }
    }

    public IReadOnlyList<Animator> animators => m_animators;

    public IReadOnlyList<Director> directors => m_directors;

    void IHostSystem.AfterUpdate()
    {
        foreach (Director director in m_directors.ToArray())
        {
            if (director.IsAlive && director.isActiveAndEnabled)
            {
                director.AdvanceFrame();
            }
        }

        foreach (Animator animator in m_animators.ToArray())
        {
            if (animator.IsAlive && animator.isActiveAndEnabled)
            {
                animator.Update(animator.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
            }
        }
    }

    void IHostSystem.Reset()
    {
        m_animators.Clear();
        m_directors.Clear();
    }

    internal void Register(Animator animator)
    {
        if (!m_animators.Contains(animator))
        {
            m_animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => m_animators.Remove(animator);

    internal void Register(Director director)
    {
        if (!m_directors.Contains(director))
        {
            m_directors.Add(director);
        }
    }

    internal void Unregister(Director director) => m_directors.Remove(director);
}
