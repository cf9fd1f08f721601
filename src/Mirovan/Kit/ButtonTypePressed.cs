namespace VLGameplay;

/// <summary>Which button of a reward row the player pressed.</summary>
public enum ButtonTypePressed
{
    NONE = 0,
    COLLECT = 1,
    DOUBLE = 2,
    TRIPLE = 3,
}
