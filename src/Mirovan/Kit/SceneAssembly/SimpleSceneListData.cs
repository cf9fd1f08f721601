using Mirovan.Game.Run;

namespace VLGameplay;

/// <summary>A level list of one scene per level, each with the id the game's backend knows it by.</summary>
public class SimpleSceneListData
{
    public SceneData[] levels = [];

    /// <summary>The level a stage builds (looped past the end); -1 when none fits.</summary>
    public int LoopedLevel(int stageIndex, int loopedLevelbuffer) => LoopedLevelMapping.Map(stageIndex, levels.Length, loopedLevelbuffer);

    /// <summary>The client id of the stage's level; none when no level fits.</summary>
    public string? GetClientId(int stageIndex, int loopedLevelBuffer) => Level(stageIndex, loopedLevelBuffer)?.clientId;

    /// <summary>The scene of the stage's level; none when no level fits.</summary>
    public SceneReference? GetScene(int stageIndex, int loopedLevelbuffer) => Level(stageIndex, loopedLevelbuffer)?.scene;

    private SceneData? Level(int stageIndex, int loopedLevelBuffer)
    {
        int level = LoopedLevel(stageIndex, loopedLevelBuffer);
        return level < 0 ? null : levels[level];
    }

    /// <summary>One level: its client id and its scene.</summary>
    public class SceneData
    {
        public string clientId = string.Empty;
        public SceneReference scene = new();
    }
}
