using Mirovan.Engine.Core;

namespace Mirovan.Engine.Rendering;

/// <summary>How many particles a system emits.</summary>
[CopyByValue]
public sealed class ParticleSystemEmissionModule
{
    /// <summary>While off, the system emits nothing but keeps playing.</summary>
    public bool enabled { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rateOverTime { get; set; } = 10f;
}
