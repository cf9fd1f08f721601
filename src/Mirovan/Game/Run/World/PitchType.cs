namespace Mirovan.Game.Run;

/// <summary>How a sound effect's pitch is chosen.</summary>
public enum PitchType
{
    Normal = 0,
    Low = 1,
    High = 2,
    RandomLow = 3,
    RandomNormal = 4,
    RandomHigh = 5,
}
