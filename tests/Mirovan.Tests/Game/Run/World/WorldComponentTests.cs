/*
 * Checks the components of the run's world one at a time: the distance marker, the magnet, the
 * track segments and their manager, the sound manager and the drag controls. Each test builds just
 * the objects its component needs on a fresh host, then steps the host so that updates, physics
 * and fades can run. Where a check follows a call without a step between them, the effect has to
 * be immediate.
 */
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Physics;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Tests.Game.Run.World;

[Collection("GameHost")]
public sealed class WorldComponentTests : IDisposable
{
    /// <summary>
    /// RunHost starts the host in its constructor, so a test can create objects from its first
    /// line.
    /// </summary>
    private readonly RunHost m_run = new();

    public void Dispose() => m_run.Dispose();

    [Theory]
    [InlineData(95f, true)]
    [InlineData(85f, false)]
    [InlineData(90.5f, true)]
    [InlineData(120f, true)]
    public void TheDistanceMarkerSinksWhenARunStopsPastOrNearTheRecord(float stop, bool sinks)
    {
        GameManager manager = RunHost.NewGameManager();
        // Set before the marker's controller exists, because the controller places the marker at
        // the record's depth by the end of the first step.
        manager.Progress.bestDistance = 100f;
        var marker = new GameObject("Marker");
        DistanceController distance = new GameObject("Distance").AddComponent<DistanceController>();
        distance.RecordHolderVisual = marker.transform;
        m_run.Host.Step();
        Assert.Equal(new Vector3(0f, 0f, 100f), marker.transform.position);

        // With the record at 100, a stop at 90.5 sinks the marker and one at 85 does not, so the
        // margin before the record ends between the two.
        distance.OnPlayerStopped(stop);
        m_run.Host.RunFor(1f);

        Assert.Equal(sinks ? DistanceController.SUNK_HEIGHT : 0f, marker.transform.position.y, 3);
        Assert.Equal(100f, marker.transform.position.z);
    }

    [Fact]
    public void ASecondDistanceMarkerRemovesItself()
    {
        // The first controller to be created holds the instance; the later one must remove its
        // whole object, not just the component.
        DistanceController first = new GameObject("First").AddComponent<DistanceController>();
        var second = new GameObject("Second");
        second.AddComponent<DistanceController>();
        m_run.Host.Step();

        Assert.Same(first, DistanceController.instance);
        Assert.False(second.IsAlive);
    }

    [Fact]
    public void WritingTheMagnetsRadiusResizesItsTriggerAtOnce()
    {
        var rocket = new GameObject("Rocket");
        // Added before the magnet, which turns it into a trigger as soon as it is added, without a
        // step.
        SphereCollider sphere = rocket.AddComponent<SphereCollider>();
        MagneticCollector magnet = rocket.AddComponent<MagneticCollector>();
        Assert.True(sphere.isTrigger);
        Assert.Equal(1f, sphere.radius);

        // No step follows, so the setter itself has to pass the value on to the collider.
        magnet.Radius = 4.5f;

        Assert.Equal(4.5f, sphere.radius);
        Assert.Equal(4.5f, magnet.Radius);
    }

    [Fact]
    public void TheMagnetPullsACollectibleInAndItIsCollected()
    {
        var rocket = new GameObject("Rocket");
        rocket.AddComponent<SphereCollider>();
        // Kinematic, so the rocket stays at the origin and only the coin moves.
        rocket.AddComponent<Rigidbody>().isKinematic = true;
        rocket.AddComponent<MagneticCollector>().Radius = 3f;
        var coin = new GameObject("Coin");
        coin.transform.position = new Vector3(2f, 0f, 0f);
        TestCollectible collectible = coin.AddComponent<TestCollectible>();
        // The collider sits on a child while the collectible is on the parent, so the magnet has
        // to get from one to the other. Its near edge is at 2 - 0.25 = 1.75, inside the radius of
        // 3.
        new GameObject("Body", coin.transform).AddComponent<SphereCollider>().radius = 0.25f;

        m_run.Host.RunFor(0.1f);
        Assert.True(collectible.IsBeingCollected);
        m_run.Host.RunFor(1f);

        Assert.False(coin.IsAlive);
    }

    [Fact]
    public void AWorldSegmentSpawnsItsDestructiblesWhileTheRocketIsInsideAndMovesOnAfter()
    {
        var template = new GameObject("Blocks");
        // The template is kept inactive so that only what the segment spawns from it takes part in
        // the world.
        template.SetActive(false);
        var segmentObject = new GameObject("Segment");
        segmentObject.transform.position = new Vector3(0f, 0f, 10f);
        segmentObject.AddComponent<BoxCollider>().isTrigger = true;
        WorldSegment segment = segmentObject.AddComponent<WorldSegment>();
        segment.destructablesPrefab = template;
        segment.moveZBy = 50f;
        var rocket = new GameObject("Rocket") { tag = Tags.PLAYER };
        rocket.AddComponent<SphereCollider>().radius = 0.2f;
        Rigidbody body = rocket.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.position = new Vector3(0f, 0f, 8f);
        // At 10 units a second from z = 8, the rocket is at the segment's centre, z = 10, after
        // 0.2 s, and at z = 14, beyond it, after another 0.4 s.
        body.velocity = new Vector3(0f, 0f, 10f);

        m_run.Host.RunFor(0.2f);
        GameObject? spawned = segment.currentDestructablesGO;
        Assert.NotNull(spawned);
        Assert.Equal(new Vector3(0f, 0f, 10f), spawned!.transform.position);

        m_run.Host.RunFor(0.4f);
        Assert.Null(segment.currentDestructablesGO);
        Assert.False(spawned.IsAlive);
        // Leaving the segment clears its blocks and moves it on by moveZBy: 10 + 50 = 60.
        Assert.Equal(60f, segmentObject.transform.position.z);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheWorldManagersDeleteButtonShowsOnlyWithTheDebugOverlayOn(bool debugVisible, bool deleted)
    {
        GUIConfiguration.instance!.DebugGuiVisible = debugVisible;
        WorldManager world = new GameObject("World").AddComponent<WorldManager>();
        var oldest = new GameObject("Oldest");
        var newer = new GameObject("Newer");
        world.worldSegments = [oldest, newer];

        // The click is sent in both cases; with the overlay hidden there is no button to receive
        // it, so the segments must stay.
        OverlayGUI.Click(WorldManager.DELETE_BUTTON);
        m_run.Host.Step();
        m_run.Host.Step();

        Assert.Equal(debugVisible, OverlayGUI.Find(WorldManager.SPAWN_BUTTON) != null);
        Assert.Equal(!deleted, oldest.IsAlive);
        // Deleting takes the first entry, the oldest segment, out of the list as well as out of
        // the world.
        Assert.Equal(deleted ? [newer] : [oldest, newer], world.worldSegments);
    }

    [Fact]
    public void TheWorldManagerFollowsTheRocketsDepth()
    {
        WorldManager world = new GameObject("World").AddComponent<WorldManager>();
        var rocket = new GameObject("Rocket");
        rocket.AddComponent<Rigidbody>().isKinematic = true;
        rocket.AddComponent<PlayerControllerTransformMovement>();
        m_run.Host.Step();

        // Three different coordinates, so that following x or y by mistake would show.
        rocket.transform.position = new Vector3(3f, 4f, 42f);
        m_run.Host.Step();

        Assert.Equal(42f, world.playerZPos);
    }

    [Fact]
    public void DeletingFromAnEmptyTrackLogsAndDoesNothing()
    {
        WorldManager world = new GameObject("World").AddComponent<WorldManager>();

        world.DeleteSegment();

        Assert.True(m_run.LoggedAtLeast(LogLevel.Warning, "no segment to delete"));
    }

    [Theory]
    [InlineData(PitchType.Normal)]
    [InlineData(PitchType.Low)]
    [InlineData(PitchType.RandomHigh)]
    public void SoundEffectsSwitchedOffPlayNothingWhateverThePitch(PitchType pitch)
    {
        RunHost.NewGameManager().Progress.sfxOn = false;
        SoundManager sound = NewSoundManager();

        sound.PlaySfxOneShot(Sound.Jump, pitch);

        // Both sources are checked because the pitch decides which of them would play.
        Assert.Empty(sound.sfxAS!.oneShotsPlaying);
        Assert.Empty(sound.sfxASNormalPitch!.oneShotsPlaying);
    }

    [Theory]
    [InlineData(PitchType.Normal, 1f, 1f, false)]
    [InlineData(PitchType.Low, 0.8f, 0.8f, true)]
    [InlineData(PitchType.High, 1.2f, 1.2f, true)]
    [InlineData(PitchType.RandomLow, 0.7f, 0.9f, true)]
    [InlineData(PitchType.RandomNormal, 0.9f, 1.1f, true)]
    [InlineData(PitchType.RandomHigh, 1.1f, 1.3f, true)]
    public void AnEffectPlaysAJumpClipAtItsPitch(PitchType pitch, float low, float high, bool onVaryingSource)
    {
        RunHost.NewGameManager();
        SoundManager sound = NewSoundManager();
        // A known starting pitch, so the Normal case can show that it leaves the varying source
        // untouched.
        sound.sfxAS!.pitch = 1f;

        sound.PlaySfxOneShot(Sound.Jump, pitch);

        AudioSource source = onVaryingSource ? sound.sfxAS : sound.sfxASNormalPitch!;
        AudioClip played = Assert.Single(source.oneShotsPlaying);
        Assert.StartsWith("jump_", played.name, StringComparison.Ordinal);
        // For Low and High both ends of the range are equal, so the pitch must match exactly; the
        // random kinds may land anywhere between theirs.
        Assert.InRange(sound.sfxAS.pitch, onVaryingSource ? low : 1f, onVaryingSource ? high : 1f);
    }

    [Fact]
    public void MusicFollowsTheProgressSwitchAndFadesOutWhenSwitchedOff()
    {
        GameManager manager = RunHost.NewGameManager();
        SoundManager sound = NewSoundManager();
        // The clip is far longer than the test, so the music can stop only because it was switched
        // off.
        sound.musicAS!.clip = new AudioClip("theme", 60f);
        m_run.Host.Step();
        Assert.True(sound.musicAS.isPlaying);

        manager.Progress.musicOn = false;
        // Changing the progress flag is followed by this call, which makes the manager read it
        // again.
        sound.MusicSettingsChanged();
        m_run.Host.RunFor(0.2f);
        // Still playing after 0.2 s and stopped by 0.6 s: the music fades out instead of being
        // cut.
        Assert.True(sound.musicAS.isPlaying);
        m_run.Host.RunFor(0.4f);

        Assert.False(sound.musicAS.isPlaying);
        Assert.Equal(0f, sound.musicAS.volume);

        manager.Progress.musicOn = true;
        sound.MusicSettingsChanged();
        // Switching on has no fade: with no step in between, the music is playing at full volume.
        Assert.Equal((true, SoundManager.MUSIC_VOLUME), (sound.musicAS.isPlaying, sound.musicAS.volume));
    }

    [Fact]
    public void DraggingPushesTheBodyAlongTheDragAndTurnsItToFaceIt()
    {
        var cameraObject = new GameObject("Camera") { tag = Mirovan.Engine.Rendering.Camera.MainCameraTag };
        cameraObject.AddComponent<Mirovan.Engine.Rendering.Camera>();
        var mover = new GameObject("Mover");
        Rigidbody body = mover.AddComponent<Rigidbody>();
        body.useGravity = false;
        InfinityControls controls = mover.AddComponent<InfinityControls>();
        controls.m_speed = 100f;
        controls.m_setLookAt = true;
        // A factor of 1 goes the whole way to the target rotation in one update, so the test need
        // not wait for the turn.
        controls.m_rotationLerp = 1f;

        // Moves 300 units straight up the screen and then holds without releasing, so the drag is
        // still active when the checks run five frames later.
        Mirovan.Engine.Input.InputSystem.current!.script.Press(0, 500f, 500f).Move(0, 500f, 800f).Wait(10);
        m_run.Host.StepFrames(5);

        // Under the unrotated camera, up the screen becomes forward along z in the world.
        Assert.Equal(new Vector3(0f, 0f, 1f), controls.GetMoveDirecrtion());
        Assert.True(body.velocity.z > 0f);
        Assert.Equal(0f, body.velocity.x, 4);
        Assert.Equal(0f, Quaternion.Angle(Quaternion.identity, mover.transform.rotation), 2);
    }

    /// <summary>
    /// The callers create a game manager first, since the sound switches live in its progress.
    /// Music has playOnAwake off, so it sounds only when the manager starts it.
    /// </summary>
    private static SoundManager NewSoundManager()
    {
        var root = new GameObject("SoundManager");
        SoundManager sound = root.AddComponent<SoundManager>();
        sound.musicAS = new GameObject("Music", root.transform).AddComponent<AudioSource>();
        sound.musicAS.playOnAwake = false;
        sound.sfxAS = new GameObject("Sfx", root.transform).AddComponent<AudioSource>();
        sound.sfxASNormalPitch = new GameObject("SfxNormal", root.transform).AddComponent<AudioSource>();
        return sound;
    }

    /// <summary>
    /// Overrides nothing, so the pull and the pickup seen in the magnet test are the base class's
    /// own.
    /// </summary>
    private sealed class TestCollectible : CollectibleBase
    {
    }
}
