namespace Mirovan.Engine.Rendering;

public enum ParticleSystemStopBehavior
{
    /// <summary>Stops emitting; live particles run out their lives.</summary>
    StopEmitting,

    /// <summary>Stops emitting and removes every particle.</summary>
    StopEmittingAndClear,
}
