namespace VLGameplay;

/// <summary>Per level, the tier of each of its pieces; the last entry serves every later level. The tier names are editor labels.</summary>
public class StageDifficultyData
{
    public string[] difficultyList = ["Easy", "Easy medium", "Medium", "Medium Hard", "Hard"];
    public LevelDifficulty[] levels = [];

    /// <summary>The tiers of one level's pieces, in build order.</summary>
    public class LevelDifficulty
    {
        public int[] difficulties = [];
    }
}
