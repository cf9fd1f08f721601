using System.Collections;
using GameRequests;
using Mirovan.Engine.Core;
using VLGameplay;

namespace Mirovan.Game.Run;

public partial class LevelManager
{
    public void GetLevelsSuccess(Level[] levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        m_levels.Clear();
        foreach (Level level in levels)
        {
            var info = new LevelInfo { clientID = level.clientID ?? string.Empty, name = level.levelName ?? string.Empty };
            LevelData? data = m_levelData.Find(d => d is not null && d.clientID == level.clientID);
            if (data is not null)
            {
                info.scene = data.scene;
            }
            else
            {
                // A level the build has no scene for plays the scene of the nearest level before it.
                info.scene = m_levels.FindLast(l => l.scene.Length > 0)?.scene ?? string.Empty;
                Log.Warning($"No level scene has the client id \"{level.clientID}\"; it plays the scene of a neighbouring level");
            }

            if (level.hqPrefabID is { } hq && m_hqs.TryGetValue(hq, out HQData? hqData))
            {
                info.hqPrefab = hqData.prefab;
            }

            m_levels.Add(info);
        }

        // Leading levels without a scene of their own take the first scene that follows.
        string? firstScene = m_levels.Find(l => l.scene.Length > 0)?.scene;
        foreach (LevelInfo info in m_levels)
        {
            if (info.scene.Length > 0)
            {
                break;
            }

            info.scene = firstScene ?? string.Empty;
        }

        if (m_waitingForLevels && m_levels.Count > 0)
        {
            ActivateFirstLevel();
        }
    }

    public void GetLevelsFail(Hashtable error)
    {
    }

    /// <summary>The entry at <paramref name="levelIndex"/> clamped to the list; none while the list is empty.</summary>
    public LevelInfo? GetLevelInfo(int levelIndex) =>
        m_levels.Count == 0 ? null : m_levels[System.Math.Clamp(levelIndex, 0, m_levels.Count - 1)];

    /// <summary>
    /// The name a player reads for the level of <paramref name="levelIndex"/>: the listed level's name; a level
    /// past the end of the list repeats the last listed level and carries its name.
    /// </summary>
    public string GetLevelName(int levelIndex)
    {
        if (GetLevelInfo(levelIndex) is not { } info)
        {
            return string.Empty;
        }

        return info.name.Length > 0 ? info.name : info.clientID;
    }

    public MainEvil? GetHQPrefab() => GetLevelInfo(GameProgressManager.CurrentLevel)?.hqPrefab;

    public string GetLevelID() => GetLevelInfo(GameProgressManager.CurrentLevel)?.clientID ?? string.Empty;
}
