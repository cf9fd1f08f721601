namespace VLCore.UnitTest;

/// <summary>When an in-game unit test runs: in the editor or while the game plays.</summary>
public enum UnitTestType
{
    EDIT_MODE = 0,
    PLAY_MODE = 1,
}
