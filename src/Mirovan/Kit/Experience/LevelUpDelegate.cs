namespace VLGameplay;

/// <summary>A level was reached, with the reward of that level.</summary>
public delegate void LevelUpDelegate(int level, int reward);
