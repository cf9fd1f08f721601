using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>The root of a rocket model (a cosmetic or the drill): the parts the flight switches on and off.</summary>
public class PlayerCharacter : Behaviour
{
    /// <summary>The trail and particles shown during the flight.</summary>
    public GameObject? trialAndParticleGO;

    /// <summary>The launch flame.</summary>
    public GameObject? startingParticle;

    /// <summary>The speed-boost effect.</summary>
    public GameObject? boostFX;
}
