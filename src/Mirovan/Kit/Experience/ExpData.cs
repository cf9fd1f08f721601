namespace VLGameplay;

/// <summary>The experience table: per level, the XP needed while at it and the reward for reaching it.</summary>
public class ExpData
{
    public LevelData[] levelData = [];

    public class LevelData
    {
        /// <summary>The XP target while at this level.</summary>
        public int nextLevelXP;

        /// <summary>The reward reported on reaching this level.</summary>
        public int reward;
    }
}
