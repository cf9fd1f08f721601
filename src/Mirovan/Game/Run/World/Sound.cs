namespace Mirovan.Game.Run;

/// <summary>The game's sound numbers: the index of a clip list of the audio configuration.</summary>
public enum Sound
{
    Null = 0,
    Jump = 1,
    Run = 2,
}
