using Mirovan.Engine.Core;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>Plays and stops a particle system, at once or through flags that animations set.</summary>
public class PlayParticleSystem : Behaviour
{
    public ParticleSystem? m_ps;

    /// <summary>Set by an animation: the system plays in the next frame.</summary>
    public bool play;

    /// <summary>Set by an animation: the system stops in the next frame.</summary>
    public bool stop;

    public void Play() => m_ps?.Play();

    public void Stop() => m_ps?.Stop();

    protected override void Update()
    {
        if (play)
        {
            play = false;
            Play();
        }

        if (stop)
        {
            stop = false;
            Stop();
        }
    }
}
