using Mirovan.Engine.Core;

namespace Mirovan.Game.Run;

/// <summary>The particle-effect templates of the headquarters' destruction.</summary>
public class AssetsConfiguration : Configuration
{
    private static AssetsConfiguration? _instance;

    public GameObject? ExtraExplosionParticle_prefab;
    public GameObject? EvilDustParticle_prefab;

    static AssetsConfiguration() => StaticState.Register(() => _instance = null);

    /// <summary>The shipped asset, loaded on first use; null (and looked up again next time) while there is none.</summary>
    public static AssetsConfiguration? instance
    {
        get => _instance ??= Load<AssetsConfiguration>();
        set => _instance = value;
    }
}
