using Mirovan.Engine.Core;
using Mirovan.Engine.Math;

namespace Mirovan.Engine.Rendering;

/// <summary>The main settings of a particle system.</summary>
[CopyByValue]
public sealed class ParticleSystemMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime { get; set; } = 5f;

    public float startSize { get; set; } = 1f;

    public float startSpeed { get; set; } = 5f;

    public Color startColor { get; set; } = Color.white;

    public float simulationSpeed { get; set; } = 1f;

    /// <summary>Runs on real time instead of game time.</summary>
    public bool useUnscaledTime { get; set; }

    public bool playOnAwake { get; set; } = true;

    public int maxParticles { get; set; } = 1000;
}
