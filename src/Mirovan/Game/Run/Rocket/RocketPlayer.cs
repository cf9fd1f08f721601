using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>The rocket as player object: the base behaviour over the model's trail and launch flame.</summary>
public class RocketPlayer : AbstractPlayer
{
    /// <summary>The model's trail and particle object.</summary>
    public GameObject? trialAndParticleGO;

    /// <summary>The model's launch flame.</summary>
    public GameObject? startParticles;

    public RocketPlayer(Transform trans, GameObject? particle, GameObject? startParticle)
        : base(null, trans)
    {
        trialAndParticleGO = particle;
        startParticles = startParticle;
        isFlying = false;
    }
}
