using Mirovan.Game.Run;

namespace VLGameplay;

/// <summary>
/// A level list of several scenes per level, or, as the handler's difficulty list, one entry per tier
/// holding interchangeable scenes. <see cref="isDifficultyScaleData"/> and <see cref="stageDifficultyData"/>
/// are editor notes that no operation reads.
/// </summary>
public class MultiSceneListData
{
    public bool isDifficultyScaleData;
    public StageDifficultyData stageDifficultyData = new();
    public SceneData[] levels = [];

    /// <summary>The level a stage builds (looped past the end); -1 when none fits.</summary>
    public int LoopedLevel(int stageIndex, int loopedLevelbuffer) => LoopedLevelMapping.Map(stageIndex, levels.Length, loopedLevelbuffer);

    /// <summary>The client id of the stage's level; none when no level fits.</summary>
    public string? GetClientId(int stageIndex, int loopedLevelBuffer) => Level(stageIndex, loopedLevelBuffer)?.clientId;

    /// <summary>The scenes of the stage's level; none when no level fits.</summary>
    public SceneReference[]? GetScenes(int stageIndex, int loopedLevelbuffer) => Level(stageIndex, loopedLevelbuffer)?.scenes;

    private SceneData? Level(int stageIndex, int loopedLevelBuffer)
    {
        int level = LoopedLevel(stageIndex, loopedLevelBuffer);
        return level < 0 ? null : levels[level];
    }

    /// <summary>One level (or tier): its client id and its scenes.</summary>
    public class SceneData
    {
        public string clientId = string.Empty;
        public SceneReference[] scenes = [];
    }
}
