namespace Mirovan.Game.Run;

/// <summary>Whether a drag pushes along itself or against itself.</summary>
public enum Direction
{
    NON_INVERT = 1,
    INVERT = -1,
}
