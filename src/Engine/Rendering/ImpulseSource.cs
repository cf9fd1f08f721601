using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>
/// Fires camera shakes of a set shape (state only): every impulse is recorded with the source's
/// position, the velocity given (or <see cref="defaultVelocity"/>), the shape's amplitude and duration,
/// and the game time.
/// </summary>
public sealed class ImpulseSource : Behaviour
{
    [NonSerialized]
    private readonly List<Impulse> m_impulses = [];

    public Vector3 defaultVelocity { get; set; } = new(0f, -1f, 0f);

    public float amplitudeGain { get; set; } = 1f;

    /// <summary>Seconds the shake lasts.</summary>
    public float impulseDuration { get; set; } = 0.2f;

    public IReadOnlyList<Impulse> impulses => m_impulses;

    public void GenerateImpulse() => GenerateImpulse(defaultVelocity);

    /// <summary>An impulse with the default direction scaled by force.</summary>
    public void GenerateImpulse(float force) => GenerateImpulse(defaultVelocity * force);

    public void GenerateImpulse(Vector3 velocity) =>
        m_impulses.Add(new Impulse(transform.position, velocity, amplitudeGain, impulseDuration, Time.timeAsDouble));
}
