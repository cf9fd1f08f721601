using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Content;

/// <summary>
/// The game run's shipped content for the current host: the names of the game's physics layers
/// and the configuration assets in "_Configuration". Registered once per host, before the game's
/// scenes load.
/// </summary>
public static class GameRunContent
{
    /// <summary>Upward and outward push on each freed building piece, in newtons over one physics step.</summary>
    public const float EXPLOSION_POWER = 500f;

    public static void Register()
    {
        NameLayers();
        Resources.Register(Configuration.PathOf(typeof(GameplayConfiguration)), CreateGameplayConfiguration());
        Resources.Register(Configuration.PathOf(typeof(AudioConfiguration)), CreateAudioConfiguration());
        Resources.Register(Configuration.PathOf(typeof(AssetsConfiguration)), CreateAssetsConfiguration());
        Resources.Register(Configuration.PathOf(typeof(GUIConfiguration)), new GUIConfiguration());
    }

    public static GameplayConfiguration CreateGameplayConfiguration() => new() { explosionPower = EXPLOSION_POWER };

    /// <summary>Sound 1 is a jump, sound 2 a run of footsteps; the other numbers have no clips.</summary>
    public static AudioConfiguration CreateAudioConfiguration() => new()
    {
        _clipsArray_1 = [new AudioClip("jump_01", 0.35f), new AudioClip("jump_02", 0.4f)],
        _clipsArray_2 = [new AudioClip("run_01", 0.5f), new AudioClip("run_02", 0.5f), new AudioClip("run_03", 0.55f)],
    };

    public static AssetsConfiguration CreateAssetsConfiguration() => new()
    {
        ExtraExplosionParticle_prefab = CreateEffect("ExtraExplosionParticle", 2f, 4f),
        EvilDustParticle_prefab = CreateEffect("EvilDustParticle", 4f, 8f),
    };

    private static void NameLayers()
    {
        LayerMask.SetLayerName(Layers.TRANSPARENT_FX_INT, Layers.TRANSPARENT_FX);
        LayerMask.SetLayerName(Layers.PLAYER_INT, Layers.PLAYER);
        LayerMask.SetLayerName(Layers.PLAYER_TRIGGER_INT, Layers.PLAYER_TRIGGER);
        LayerMask.SetLayerName(Layers.ENEMY_INT, Layers.ENEMY);
        LayerMask.SetLayerName(Layers.GROUND_INT, Layers.GROUND);
        LayerMask.SetLayerName(Layers.CHUNK_INT, Layers.CHUNK);
        LayerMask.SetLayerName(Layers.EXPLOSIVE_MASK_INT, Layers.EXPLOSIVE_MASK);
        LayerMask.SetLayerName(Layers.EVIL_MASK_INT, Layers.EVIL_MASK);
    }

    private static GameObject CreateEffect(string name, float duration, float size)
    {
        GameObject template = Templates.Create(name);
        ParticleSystem particles = template.AddComponent<ParticleSystem>();
        particles.main.duration = duration;
        particles.main.loop = false;
        particles.main.startLifetime = duration;
        particles.main.startSize = size;
        return template;
    }
}
