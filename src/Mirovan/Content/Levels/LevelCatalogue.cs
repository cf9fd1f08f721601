using Mirovan.Game.Run;

namespace Mirovan.Content;

/// <summary>The registered level content: the level scenes' assets, the headquarters' assets and the layouts behind them.</summary>
public sealed class LevelCatalogue
{
    public List<LevelData> LevelData { get; } = [];

    public List<HQData> HQData { get; } = [];

    public List<LevelLayout> Levels { get; } = [];

    public List<HeadquartersLayout> Headquarters { get; } = [];
}
