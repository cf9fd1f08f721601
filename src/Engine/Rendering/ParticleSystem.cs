using Mirovan.Engine.Core;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// A particle effect, as state: playing, paused or stopped; time into its cycle; and a count of live
/// particles (emitted at the emission rate while the cycle runs, each living its start lifetime). A
/// system that does not loop stops emitting at the end of its cycle and stops playing once its last
/// particle has died. Play, stop, pause and clear reach the systems of child objects too unless told not to.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [NonSerialized]
    private readonly List<float> m_particleAges = [];
    private float m_emitDebt;
    private bool m_emittingCycle;

    public ParticleSystemMainModule main { get; private set; } = new();

    public ParticleSystemEmissionModule emission { get; private set; } = new();

    public bool isPlaying { get; private set; }

    public bool isPaused { get; private set; }

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !isPlaying && !isPaused && m_particleAges.Count == 0;

    /// <summary>Playing within its emission cycle with emission on.</summary>
    public bool isEmitting => isPlaying && m_emittingCycle && emission.enabled;

    /// <summary>Seconds into the current cycle.</summary>
    public float time { get; private set; }

    public int particleCount => m_particleAges.Count;

    /// <summary>Calls of <see cref="Play(bool)"/> that reached this system.</summary>
    public int playCount { get; private set; }

    public void Play(bool withChildren = true) => ForEach(withChildren, ps => ps.PlaySelf());

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting) =>
        ForEach(withChildren, ps => ps.StopSelf(stopBehavior));

    public void Pause(bool withChildren = true) => ForEach(withChildren, ps =>
    {
        if (ps.isPlaying)
        {
            ps.isPaused = true;
            ps.isPlaying = false;
        }
    });

    /// <summary>Removes every particle; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, ps => ps.m_particleAges.Clear());

    /// <summary>True while playing or while particles live (of this system or, with children, its children).</summary>
    public bool IsRunning(bool withChildren = true)
    {
        if (isPlaying || m_particleAges.Count > 0)
        {
            return true;
        }

        return withChildren && GetComponentsInChildren<ParticleSystem>(true).Any(ps => ps != this && (ps.isPlaying || ps.particleCount > 0));
    }

    /// <summary>Advances the system by seconds of its clock (times the simulation speed).</summary>
    public void Simulate(float seconds)
    {
        float dt = seconds * main.simulationSpeed;
        if (!(dt > 0f) || isPaused)
        {
            return;
        }

        for (int i = m_particleAges.Count - 1; i >= 0; i--)
        {
            m_particleAges[i] += dt;
            if (m_particleAges[i] >= main.startLifetime)
            {
                m_particleAges.RemoveAt(i);
            }
        }

        if (!isPlaying)
        {
            return;
        }

        float emitTime = dt;
        time += dt;
        if (time >= main.duration)
        {
            if (main.loop && main.duration > 0f)
            {
                time %= main.duration;
            }
            else
            {
                emitTime = MathF.Max(0f, dt - (time - main.duration));
                time = main.duration;
                Emit(emitTime);
                m_emittingCycle = false;
                if (m_particleAges.Count == 0)
                {
                    isPlaying = false;
                }

                return;
            }
        }

        Emit(emitTime);
    }

    protected override void Awake()
    {
        if (main.playOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void Update() => Simulate(main.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    private void Emit(float seconds)
    {
        if (!m_emittingCycle || !emission.enabled)
        {
            if (!m_emittingCycle && m_particleAges.Count == 0 && !main.loop)
            {
                isPlaying = false;
            }

            return;
        }

        m_emitDebt += seconds * MathF.Max(0f, emission.rateOverTime);
        while (m_emitDebt >= 1f)
        {
            m_emitDebt -= 1f;
            if (m_particleAges.Count < main.maxParticles)
            {
                m_particleAges.Add(0f);
            }
        }
    }

    private void PlaySelf()
    {
        playCount++;
        if (isPaused)
        {
            isPaused = false;
            isPlaying = true;
            return;
        }

        if (!isPlaying)
        {
            time = 0f;
            m_emitDebt = 0f;
        }

        isPlaying = true;
        m_emittingCycle = true;
    }

    private void StopSelf(ParticleSystemStopBehavior behavior)
    {
        isPlaying = false;
        isPaused = false;
        m_emittingCycle = false;
        time = 0f;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear)
        {
            m_particleAges.Clear();
        }
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }

        foreach (ParticleSystem ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            action(ps);
        }
    }
}
