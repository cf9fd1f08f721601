/*
 * Checks how configuration assets are found in the resource folder "_Configuration", kept for
 * later use and dropped when a new host starts, and how AudioConfiguration maps sound numbers to
 * clip lists. The lookups go through the static instance properties or through Configuration.Load
 * and LoadAsync, with RunHost providing the running game around them. Tests that need another
 * asset register it with Resources before the first lookup, because an asset once found is kept.
 */
using Mirovan.Engine.Core;
using Mirovan.Game.Run;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class ConfigurationTests : IDisposable
{
    private readonly RunHost m_run = new();

    public void Dispose() => m_run.Dispose();

    [Fact]
    public void EachInstanceIsTheFirstAssetOfItsTypeInTheConfigurationFolder()
    {
        // Two decoys: one in the right folder under a later name, one named Gameplay but outside
        // the folder. Their powers of 1 and 2 both fail the check for more than 100, so picking
        // either one shows.
        Resources.Register("_Configuration/ZLater", new GameplayConfiguration { explosionPower = 1f });
        Resources.Register("Elsewhere/Gameplay", new GameplayConfiguration { explosionPower = 2f });

        GameplayConfiguration gameplay = GameplayConfiguration.instance!;

        Assert.Same(gameplay, GameplayConfiguration.instance);
        Assert.True(gameplay.explosionPower > 100f);
        Assert.Equal(-45f, gameplay.clampAngleMin);
        Assert.Same(gameplay, Configuration.Load(typeof(GameplayConfiguration)));
        Assert.NotNull(AssetsConfiguration.instance!.ExtraExplosionParticle_prefab);
        Assert.NotNull(AssetsConfiguration.instance.EvilDustParticle_prefab);
        Assert.NotEmpty(AudioConfiguration.instance!.GetSoundArray(1)!);
        // A type that is no configuration yields null instead of an exception.
        Assert.Null(Configuration.Load(typeof(string)));
    }

    [Fact]
    public void AMissingAssetIsLookedUpAgainOnTheNextUse()
    {
        // This failed lookup must not be remembered, or the asset registered next would stay
        // invisible.
        Assert.Null(EditorConfiguration.instance);

        var editor = new EditorConfiguration();
        Resources.Register("_Configuration/Editor", editor);

        Assert.Same(editor, EditorConfiguration.instance);
    }

    [Fact]
    public void AnAsynchronousLoadFindsTheAssetAtTheTypesNameWithoutConfiguration()
    {
        // The path is the type's name less its ending, so GameplayConfiguration is sought at
        // "_Configuration/Gameplay". Both requests are done without a frame being stepped, and a
        // missing asset gives a finished request with a null asset.
        ResourceRequest request = Configuration.LoadAsync<GameplayConfiguration>();
        ResourceRequest missing = Configuration.LoadAsync<EditorConfiguration>();

        Assert.True(request.isDone);
        Assert.Same(Resources.Load<GameplayConfiguration>("_Configuration/Gameplay"), request.asset);
        Assert.True(missing.isDone);
        Assert.Null(missing.asset);
    }

    [Fact]
    public void ANewHostForgetsTheKeptAssets()
    {
        GameplayConfiguration first = GameplayConfiguration.instance!;

        // The kept asset is held statically, so it would outlive the host if a relaunch did not
        // clear it.
        m_run.Relaunch();

        Assert.NotSame(first, GameplayConfiguration.instance);
    }

    /// <summary>
    /// The numbers -1 and 20 lie just outside the valid range of 0 to 19; the largest int guards
    /// against arithmetic on the number overflowing.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(20)]
    [InlineData(int.MaxValue)]
    public void ASoundNumberOutsideTheListsHasNoClips(int sound)
    {
        Assert.Null(new AudioConfiguration().GetSoundArray(sound));
    }

    [Fact]
    public void SoundNumbersSelectTheirOwnLists()
    {
        var audio = new AudioConfiguration();
        for (int sound = 0; sound < AudioConfiguration.SOUND_COUNT; sound++)
        {
            // Each clip carries the number it was added under, so a number wired to the wrong list
            // shows up as a wrong name or an empty list.
            audio.GetSoundArray(sound)!.Add(new Mirovan.Engine.Audio.AudioClip("clip" + sound, 1f));
        }

        Assert.Equal("clip0", audio._clipsArray_0[0].name);
        Assert.Equal("clip19", audio._clipsArray_19[0].name);
        Assert.Equal("clip7", audio._clipsArray_7[0].name);
    }
}
