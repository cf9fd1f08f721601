using GameRequests;
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>An editor-set stand-in for the server's level list.</summary>
public class LevelDataManager : MonoSingleton<LevelDataManager>
{
    public List<LevelScriptable> m_levels = [];

    /// <summary>The level of each entry, in list order.</summary>
    public List<Level?> GetLevels() => m_levels.ConvertAll(entry => entry.level);

    protected override void Init()
    {
    }
}
