/*
 * Covers small independent components and helpers: camera fitting, palettes, the sound toggle,
 * preference extensions, timed removal, trigger relays and the retired Chunk. Each test builds its
 * objects on a fresh KitHost, usually steps frames so that the components run, and reads the
 * outcome from the objects or from stored preferences. Screen size, the audio manager and stored
 * values have to be in place before the code that reads them runs.
 */
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAudio;
using VLGameplay;
using VLGameplayDeprecated;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class SmallKitComponentsTests : IDisposable
{
    private readonly KitHost m_kit = new();

    public void Dispose() => m_kit.Dispose();

    private GameHost Host => m_kit.Host;

    /// <summary>
    /// The rows agree on a design aspect (width / height) of about 0.561. A 1440 x 1440 screen is
    /// wider, so the view narrows to 0.561 and is centred at (1 - 0.56097) / 2 = 0.21951. A 1080 x
    /// 2340 screen has aspect 0.4615, so the height shrinks to 0.4615 / 0.561, about 0.823, and the
    /// bars go above and below.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.00136f, 0f, 0.99728f, 1f)]
    [InlineData(1080, 2340, 0f, 0.08866f, 1f, 0.82268f)]
    [InlineData(1440, 1440, 0.21951f, 0f, 0.56097f, 1f)]
    [InlineData(720, 2000, 0f, 0.17917f, 1f, 0.64167f)]
    public void CameraAutoFitLetterboxesTheCameraToTheDesignAspect(int width, int height, float x, float y, float w, float h)
    {
        DeviceScreen.SetResolution(width, height);
        var go = new GameObject("Camera");
        Camera camera = go.AddComponent<Camera>();
        go.AddComponent<CameraAutoFit>();

        Host.Step();

        Assert.Equal(x, camera.rect.x, 0.0001f);
        Assert.Equal(y, camera.rect.y, 0.0001f);
        Assert.Equal(w, camera.rect.width, 0.0001f);
        Assert.Equal(h, camera.rect.height, 0.0001f);
    }

    /// <summary>
    /// The limit is height / width = 1.8 and is exclusive: 1800 / 1000 is not large, 1801 / 1000
    /// is. Landscape 1920 x 1080 gives 0.5625, so the sides are not swapped to put the longer one
    /// first.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, true)]
    [InlineData(1080, 1920, false)]
    [InlineData(1000, 1800, false)]
    [InlineData(1000, 1801, true)]
    [InlineData(1920, 1080, false)]
    public void PlayingOnLargeDeviceIsTrueOnlyOnScreensTallerThanTheStandardAspect(int width, int height, bool large)
    {
        DeviceScreen.SetResolution(width, height);

        Assert.Equal(large, CameraUtils.PlayingOnLargeDevice());
    }

    /// <summary>
    /// The index is the level modulo the number of palettes: with three, level 7 gives 1 and level
    /// 5 gives 2. The palettes are told apart by reference.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(7, 1)]
    [InlineData(5, 2)]
    public void PalettesRepeatInOrderLevelAfterLevel(int level, int palette)
    {
        SimplePaletteManager manager = SimplePaletteManager.Instance!;
        SimplePaletteScriptable[] palettes = [new(), new(), new()];
        manager.m_palettes.AddRange(palettes);

        Assert.Same(palettes[palette], manager.GetPaletteForLevel(level));
    }

    /// <summary>
    /// Assert.Throws wants this exact type, so a DivideByZeroException from a bare modulo by zero
    /// would not pass.
    /// </summary>
    [Fact]
    public void WithoutPalettesTheLookupFails()
    {
        Assert.Throws<InvalidOperationException>(() => SimplePaletteManager.Instance!.GetPaletteForLevel(0));
    }

    [Fact]
    public void TheSoundToggleSetsMusicAndEffectsTogetherAndShowsWhichWayMusicIs()
    {
        var audio = new AudioManager();
        audio.Initialise(new SoundList());
        Corvane.InitialiseAudioCorvane(audio);
        // Effects start off while music is on. The first press must turn both off, which shows
        // that effects take over the music's new state; flipping each one separately would turn
        // effects on.
        audio.SFXEnabled = false;
        var widgetObject = new GameObject("Toggle");
        var on = new GameObject("On", widgetObject.transform);
        var off = new GameObject("Off", widgetObject.transform);
        SoundToggleWidget widget = widgetObject.AddComponent<SoundToggleWidget>();
        widget.m_on = on;
        widget.m_off = off;
        Host.Step();
        Assert.Equal((true, false), (on.activeSelf, off.activeSelf));

        widget.OnMusicTooglePressed();
        Assert.Equal((false, false, false, true), (audio.MusicEnabled, audio.SFXEnabled, on.activeSelf, off.activeSelf));

        widget.OnMusicTooglePressed();
        Assert.Equal((true, true, true, false), (audio.MusicEnabled, audio.SFXEnabled, on.activeSelf, off.activeSelf));
        // The fallback is false, so this passes only if the second press really stored the
        // setting.
        Assert.True(Corvane.Core!.GetBool(AudioManager.SFX_ENABLED_KEY, false));
    }

    /// <summary>
    /// A missing key and an empty text give the default, but text that does not parse as a long
    /// gives 0, including a fraction and a number beyond the range of long. The null row stands for
    /// a key that is not written at all.
    /// </summary>
    [Theory]
    [InlineData(null, 5L, 5L)]
    [InlineData("", 5L, 5L)]
    [InlineData("abc", 5L, 0L)]
    [InlineData("12.5", 5L, 0L)]
    [InlineData("99999999999999999999", 5L, 0L)]
    [InlineData("-9223372036854775808", 5L, long.MinValue)]
    [InlineData("9000000000", 0L, 9_000_000_000L)]
    public void GetLongReadsTheDecimalTextAndAnswersZeroForTextThatIsNoNumber(string? stored, long defaultValue, long value)
    {
        if (stored is not null)
        {
            DevicePreferences.SetString("coins", stored);
        }

        Assert.Equal(value, PlayerPrefsExtension.GetLong("coins", defaultValue));
    }

    [Fact]
    public void LongsAndBooleansGoIntoThePreferencesAsTextAndAsOneOrZero()
    {
        PlayerPrefsExtension.SetLong("big", 1L << 40);
        PlayerPrefsExtension.SetBool("yes", true);
        PlayerPrefsExtension.SetBool("no", false);
        DevicePreferences.SetInt("two", 2);

        Assert.Equal(("1099511627776", 1L << 40), (DevicePreferences.GetString("big"), PlayerPrefsExtension.GetLong("big")));
        Assert.Equal((1, 0), (DevicePreferences.GetInt("yes"), DevicePreferences.GetInt("no")));
        // A stored 0 wins over a default of true, and a stored 2 reads as false, so not every
        // non-zero value counts as true.
        Assert.Equal((true, false, false), (PlayerPrefsExtension.GetBool("yes"), PlayerPrefsExtension.GetBool("no", true), PlayerPrefsExtension.GetBool("two")));
        Assert.Equal((true, false), (PlayerPrefsExtension.GetBool("missing", true), PlayerPrefsExtension.GetBool("missing")));
    }

    /// <summary>
    /// The 0.5 s rows match steps of 1/60 s, or 30 frames. Without m_onAwake the countdown starts
    /// during the first frame and ends one frame later, at 31; a time of 0 removes the object in
    /// the first frame either way.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 1)]
    [InlineData(false, 0f, 1)]
    [InlineData(true, 0.5f, 30)]
    [InlineData(false, 0.5f, 31)]
    public void KillMePleaseRemovesItsObjectAfterItsTime(bool onAwake, float killTime, int frames)
    {
        var go = new GameObject("Effect");
        go.SetActive(false);
        KillMePlease kill = go.AddComponent<KillMePlease>();
        kill.m_onAwake = onAwake;
        kill.m_killTime = killTime;
        go.SetActive(true);

        // Stops one frame short and checks that the object is still alive, so removal too early
        // fails as well as removal too late.
        Host.StepFrames(frames - 1);
        Assert.True(go.IsAlive);
        Host.Step();

        Assert.False(go.IsAlive);
    }

    /// <summary>
    /// The box reaches up to y = 2 and the ball falls into it from y = 6, moved by its Rigidbody.
    /// Assert.Single also demands that the overlap, which lasts several frames, fires just once.
    /// </summary>
    [Fact]
    public void ExecuteOnTriggerFiresItsEventWithTheColliderThatEntered()
    {
        var zone = new GameObject("Zone");
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(4f, 4f, 4f);
        ExecuteOnTrigger relay = zone.AddComponent<ExecuteOnTrigger>();
        var entered = new List<Collider>();
        relay.m_events.AddListener(entered.Add);
        var ball = new GameObject("Ball");
        ball.transform.position = new Vector3(0f, 6f, 0f);
        SphereCollider sphere = ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();

        Host.RunFor(2f);

        Assert.Same(sphere, Assert.Single(entered));
    }

    [Fact]
    public void ExecuteOnTrigger2DFiresItsEventWithThe2DColliderThatEntered()
    {
        var zone = new GameObject("Zone");
        zone.AddComponent<BoxCollider2D>().isTrigger = true;
        ExecuteOnTrigger2D relay = zone.AddComponent<ExecuteOnTrigger2D>();
        var entered = new List<Collider2D>();
        relay.m_events.AddListener(entered.Add);
        var coin = new GameObject("Coin");
        coin.transform.position = new Vector3(3f, 0f, 0f);
        CircleCollider2D circle = coin.AddComponent<CircleCollider2D>();

        // Runs briefly with the coin outside, so the later move counts as entering. Neither object
        // has a rigid body; changing the position has to be enough.
        Host.RunFor(0.1f);
        coin.transform.position = new Vector3(0.5f, 0.5f, 0f);
        Host.RunFor(0.5f);

        Assert.Same(circle, Assert.Single(entered));
    }

    /// <summary>
    /// A quarter turn about y takes the local end point (0, 0, 10) to (10, 0, 0) and forward to +x.
    /// The stored m_endPoint stays local, so later rotations do not add up in it.
    /// </summary>
    [Fact]
    public void TheRetiredChunkTurnsItsEndPointByItsRotationAndRemovesItself()
    {
        var go = new GameObject("Chunk");
        go.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        Chunk chunk = go.AddComponent<Chunk>();
        chunk.SetEndPoint(new Vector3(0f, 0f, 10f));

        Assert.Equal(10f, chunk.EndPoint.x, 0.001f);
        Assert.Equal(1f, chunk.EndPointForward.x, 0.001f);
        Assert.Equal(new Vector3(0f, 0f, 10f), chunk.m_endPoint);

        // The object goes away by the end of the next frame, hence the step before the check.
        chunk.HandleCleanChunks();
        Host.Step();
        Assert.False(go.IsAlive);
    }

    /// <summary>
    /// Supplies no mixer or snapshots and an empty sound list, as the toggle test is about the
    /// enabled flags alone.
    /// </summary>
    private sealed class SoundList : AudioManager.IDelegate
    {
        public AudioMixer? GetAudioMixer() => null;

        public AudioMixerSnapshot? GetAllSnapshot() => null;

        public AudioMixerSnapshot? GetNoneSnapshot() => null;

        public AudioMixerSnapshot? GetMusicSnapshot() => null;

        public AudioMixerSnapshot? GetSFXSnapshot() => null;

        public AudioSoundList GetAudioSoundList() => new();
    }
}
