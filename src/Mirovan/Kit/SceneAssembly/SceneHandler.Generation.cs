using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace VLGameplay;

// How a stage's pieces are chosen: from the simple list, from the override list, or drawn by tier.
public partial class SceneHandler
{
    private void LoadPieces(int stageIndex, List<AsyncOperation> requested)
    {
        switch (m_loader)
        {
            case LoadType.SIMPLE_SCENE:
                SceneReference? scene = m_simple.GetScene(stageIndex, m_loopedLevelbuffer);
                if (scene == null)
                {
                    Log.Error($"Stage {stageIndex} maps to no level of the {m_simple.levels.Length}-level list; it has no pieces");
                }

                LoadIfExists(stageIndex, scene, requested);
                break;
            case LoadType.MULTI_SCENE:
                MultiGeneration(stageIndex, requested);
                break;
            case LoadType.MULTI_SCENE_DIFFICULTY_SCALE when stageIndex >= m_multiOverrideList.levels.Length:
                DifficultyScaleGeneration(stageIndex, requested);
                break;
            case LoadType.MULTI_SCENE_DIFFICULTY_AUTOSCALE when stageIndex >= m_multiOverrideList.levels.Length:
                AutoScaleGeneration(stageIndex, requested);
                break;
            default:
                MultiGeneration(stageIndex, requested);
                break;
        }
    }

    // The mapped level's scenes in order, with the in-between scene before every one but the first.
    private void MultiGeneration(int stageIndex, List<AsyncOperation> requested)
    {
        SceneReference[]? scenes = m_multiOverrideList.GetScenes(stageIndex, m_loopedLevelbuffer);
        if (scenes == null)
        {
            Log.Error($"Stage {stageIndex} maps to no level of the {m_multiOverrideList.levels.Length}-level list; it has no pieces");
            return;
        }

        for (int i = 0; i < scenes.Length; i++)
        {
            AddPiece(stageIndex, scenes[i], i > 0, requested);
        }
    }

    // One scene drawn per tier of the stage's difficulty entry, seeded by the stage so that a stage gets
    // the same pieces on every build. No in-between scenes, and the pieces are not counted.
    private void DifficultyScaleGeneration(int stageIndex, List<AsyncOperation> requested)
    {
        SharedRandom.InitState(stageIndex + m_randomSeedFudge);
        StageDifficultyData.LevelDifficulty[] levels = m_difficultyData.levels;
        if (levels.Length == 0)
        {
            Log.Error($"Stage {stageIndex} has no difficulty entry to draw its pieces from; it has no pieces");
            return;
        }

        foreach (int tier in levels[Math.Clamp(stageIndex, 0, levels.Length - 1)].difficulties)
        {
            SceneReference[]? scenes = TierScenes(tier);
            if (scenes != null)
            {
                LoadIfExists(stageIndex, scenes[SharedRandom.Range(0, scenes.Length)], requested);
            }
        }
    }

    // Draws the stage's tiers (one entry, always the first tier), then, seeded by the stage, one piece
    // per entry from the tier's scenes except its last (the tier's only scene when it has one).
    private void AutoScaleGeneration(int stageIndex, List<AsyncOperation> requested)
    {
        m_difficultyArray = new int[GetLevelSize(stageIndex)];
        for (int i = 0; i < m_difficultyArray.Length; i++)
        {
            m_difficultyArray[i] = Math.Max(0, SharedRandom.Range(-2, 1));
        }

        for (int i = m_difficultyArray.Length - 1; i >= 0; i--)
        {
            int j = SharedRandom.Range(0, i + 1);
            (m_difficultyArray[i], m_difficultyArray[j]) = (m_difficultyArray[j], m_difficultyArray[i]);
        }

        SharedRandom.InitState(stageIndex + m_randomSeedFudge);
        if (m_multiDifficultyList.levels.Length == 0)
        {
            Log.Error($"Stage {stageIndex} has no difficulty tiers to draw its pieces from; it has no pieces");
            return;
        }

        for (int i = 0; i < m_difficultyArray.Length; i++)
        {
            SceneReference[]? scenes = TierScenes(Math.Min(m_difficultyArray[i], m_multiDifficultyList.levels.Length - 1));
            if (scenes != null)
            {
                AddPiece(stageIndex, scenes[scenes.Length > 1 ? SharedRandom.Range(0, scenes.Length - 1) : 0], i > 0, requested);
            }
        }
    }

    private void AddPiece(int stageIndex, SceneReference scene, bool afterAnother, List<AsyncOperation> requested)
    {
        if (afterAnother)
        {
            LoadIfExists(stageIndex, m_inbetweenScene, requested);
        }

        LoadIfExists(stageIndex, scene, requested);
        m_stageSizes[stageIndex]++;
    }

    private SceneReference[]? TierScenes(int tier)
    {
        MultiSceneListData.SceneData[] tiers = m_multiDifficultyList.levels;
        if (tier < 0 || tier >= tiers.Length || tiers[tier].scenes.Length == 0)
        {
            Log.Error($"Difficulty tier {tier} has no scenes; its piece is left out");
            return null;
        }

        return tiers[tier].scenes;
    }
}
