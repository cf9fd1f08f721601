using Mirovan.Engine.Core;
using Mirovan.Engine.Rendering;

namespace Mirovan.Game.Run;

/// <summary>
/// Destroys its object <see cref="time"/> seconds after it is switched on; with <see cref="Particle"/>
/// set it first stops the emission of its particle system and waits <see cref="time"/> seconds more.
/// </summary>
public class DestroyGO : Behaviour
{
    /// <summary>Kept for the editor; it changes nothing.</summary>
    public bool PooledObject;

    public bool Particle;

    public float time = 1f;

    public ParticleSystem? _particle;

    public void DestroyParticle()
    {
        if (_particle != null)
        {
            _particle.emission.enabled = false;
        }

        this.Invoke(DestroyGONow, time);
    }

    public void DestroyGONow() => Destroy(gameObject);

    protected override void Awake() => _particle = GetComponentInChildren<ParticleSystem>(true);

    protected override void OnEnable() => this.Invoke(Particle ? DestroyParticle : DestroyGONow, time);
}
