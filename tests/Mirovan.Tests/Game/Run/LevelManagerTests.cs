/*
 * Follows the level manager from the server's level list through loading, intro, play and the
 * change to the next level. Each test builds a harness, hands over level documents through
 * GetLevelsSuccess and steps the host until an event has been counted. Results are read from the
 * manager's scenes and counters, the harness's event times and the log. The harness has three
 * small levels, and documents for unknown ids test the fallbacks. The level to start on goes into
 * the harness constructor, since it must be set before the first level loads.
 */
using Mirovan.Content;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Game.Run;
using Mirovan.Server;
using Mirovan.Tests.Server;
using VLServer.Requests;
using VLGameplay;

namespace Mirovan.Tests.Game.Run;

[Collection("GameHost")]
public sealed class LevelManagerTests
{
    [Fact]
    public void The_server_order_becomes_the_level_list_and_unknown_levels_play_a_neighbouring_scene()
    {
        using var run = new LevelHarness();
        LevelManager manager = run.Manager;

        // "x" has no scene of its own and takes that of the level before it, "a", but keeps its
        // own id.
        manager.GetLevelsSuccess(LevelHarness.Documents("c", "a", "x", "b"));
        Assert.Equal(["Level_Test_c", "Level_Test_a", "Level_Test_a", "Level_Test_b"], manager.m_levels.Select(l => l.scene));
        Assert.Equal(["c", "a", "x", "b"], manager.m_levels.Select(l => l.clientID));
        Assert.All(manager.m_levels, l => Assert.Same(run.Catalogue.HQData[0].prefab, l.hqPrefab));

        // At the head of the list nothing comes before "x", so it takes the scene of the following
        // level, "b". An unknown headquarters leaves the prefab null.
        manager.GetLevelsSuccess([.. LevelHarness.Documents("x", "b"), new GameRequests.Level { clientID = "a", hqPrefabID = "none" }]);
        Assert.Equal(["Level_Test_b", "Level_Test_b", "Level_Test_a"], manager.m_levels.Select(l => l.scene));
        Assert.Null(manager.m_levels[2].hqPrefab);

        // A failed request keeps the list from the last success.
        manager.GetLevelsFail(new System.Collections.Hashtable { ["code"] = 500 });
        Assert.Equal(3, manager.m_levels.Count);
        // The index is held within the list: 99 gives the last level and -5 the first.
        Assert.Equal("a", manager.GetLevelInfo(99)!.clientID);
        Assert.Equal("x", manager.GetLevelInfo(-5)!.clientID);
    }

    [Fact]
    public void The_next_level_is_preloaded_without_activation_and_takes_over_when_the_level_is_won()
    {
        using var run = new LevelHarness();
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();
        // Gives the preload of the next level time to start and reach the point where it waits for
        // activation.
        run.Host.StepFrames(120);

        Scene first = run.Manager.CurrentLevelScene!.scene;
        LevelManager.LevelSceneData next = run.Manager.NextLevelScene!;
        Assert.Equal(("Level_Test_a", true), (first.name, first.isLoaded));
        // The scene already has its name but is not loaded, because allowSceneActivation holds it
        // back.
        Assert.Equal(("Level_Test_b", false, false), (next.scene.name, next.scene.isLoaded, next.asyncOp.allowSceneActivation));

        GameProgressManager.Instance!.CompleteStage(1, -1);
        // State of the old run that the change of level must clear; the asserts at the end check
        // it.
        run.Progress.destroyedExplosives.AddRange([1, 2]);
        run.Manager.EvilTowerDestroyed = true;
        run.Manager.LoadNextLevel();
        run.RunUntilIntro(2);

        Assert.False(first.IsValid());
        // The same object is promoted from next to current, so the preloaded scene is used and not
        // loaded afresh.
        Assert.Same(next, run.Manager.CurrentLevelScene);
        Assert.True(next.scene.isLoaded);
        Assert.Equal("Level_Test_c", run.Manager.NextLevelScene!.scene.name);
        Assert.Empty(run.Progress.destroyedExplosives);
        Assert.False(run.Manager.EvilTowerDestroyed);
        Assert.False(run.Manager.isFirstLevel);
    }

    /// <summary>
    /// The last of three levels has index 2, so the number of extra chunks is level - 2: level 6
    /// gets 4.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 2)]
    [InlineData(6, 4)]
    public void Levels_past_the_end_repeat_the_last_scene_with_one_more_chunk_each(int level, int extra)
    {
        using var run = new LevelHarness(level);
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();

        // The main root comes first in the list and the chunk roots follow it, active or not.
        List<GameObject> roots = run.Manager.CurrentLevelScene!.rootObjects;
        GameObject main = roots[0];
        Assert.Equal("Level_Test_c", main.scene.name);
        List<GameObject> active = [.. roots.Skip(1).Where(r => r.activeSelf)];
        Assert.Equal(extra, active.Count);
        for (int i = 0; i < extra; i++)
        {
            // Chunks lie behind the main root and the nearest comes last: with two extras the
            // offsets are -80 and -40.
            Assert.Equal((i - extra) * LevelHarness.SEGMENT_LENGTH, active[i].transform.position.z - main.transform.position.z, 3);
        }

        // Level "c" has three segments of its own. Those not needed stay in the list but inactive,
        // and copies are made only beyond three.
        Assert.Equal(System.Math.Max(3, extra) + 1, roots.Count);
        if (extra > 3)
        {
            Assert.Equal("Segment_0(Clone)", roots[4].name);
            // The copy belongs to the level's own scene, so it goes away when that scene is
            // unloaded.
            Assert.Equal(main.scene, roots[4].scene);
        }

        // Pieces are numbered over the main root first, then over the chunks in the order they were placed.
        var ids = roots.Where(r => r.activeSelf).SelectMany(r => r.GetComponent<LevelSerializer>()!.Serialized).ToList();
        // The numbers run from 0 without gaps across the roots. Saved progress refers to pieces by
        // these numbers, so a change in the order would hide the wrong pieces.
        Assert.Equal(Enumerable.Range(0, ids.Count), ids.Select(s => s.ID));
        int mainPieces = main.GetComponent<LevelSerializer>()!.Serialized.Count;
        // Level "c" has one building of 3 x 2 x 1 = 6 pieces, plus the headquarters.
        Assert.Equal(6 + LevelHarness.HQ_PIECES, mainPieces);
        Assert.All(ids.Take(mainPieces), s => Assert.True(s.transform.IsChildOf(main.transform)));
        // A chunk has one building of two pieces, so level 6 ends with 14 + 2 * 4 = 22.
        Assert.Equal(mainPieces + (2 * extra), ids.Count);
    }

    /// <summary>
    /// The extra chunks are the smaller of level - 2 and the cap: level 5 would get 3 but is held
    /// at 2. A negative cap counts as zero, and the largest int must not overflow or build a huge
    /// level.
    /// </summary>
    [Theory]
    [InlineData(4, 2, 2)]
    [InlineData(5, 2, 2)]
    [InlineData(1000, 2, 2)]
    [InlineData(int.MaxValue, 5, 5)]
    [InlineData(1000, 0, 0)]
    [InlineData(1000, -3, 0)]
    public void Levels_past_the_end_stop_growing_at_the_cap_and_repeat_the_capped_layout(int level, int cap, int extra)
    {
        using var run = new LevelHarness(level);
        // Set before the level list arrives, because the first level is built from it.
        GameplayConfiguration.instance!.maxExtraLevelChunks = cap;
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();

        Assert.Equal(extra, run.Manager.ExtraChunks(level));
        List<GameObject> roots = run.Manager.CurrentLevelScene!.rootObjects;
        Assert.Equal(extra, roots.Skip(1).Count(r => r.activeSelf));
        Assert.Equal(System.Math.Max(3, extra) + 1, roots.Count);
        int mainPieces = roots[0].GetComponent<LevelSerializer>()!.Serialized.Count;
        Assert.Equal(mainPieces + (2 * extra), roots.Where(r => r.activeSelf).Sum(r => r.GetComponent<LevelSerializer>()!.Serialized.Count));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(40)]
    public void Unloading_and_quitting_levels_past_the_end_with_copied_chunks_log_no_error(int level)
    {
        using var run = new LevelHarness(level);
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();
        // Lets the next level preload, so the unloading below happens with a second scene waiting.
        run.Host.StepFrames(60);
        Scene first = run.Manager.CurrentLevelScene!.scene;

        // The won level's scene, copies and all, is unloaded as the next one takes over.
        GameProgressManager.Instance!.CompleteStage(1, -1);
        run.Manager.LoadNextLevel();
        run.RunUntilIntro(2);
        run.Host.StepFrames(60);
        Assert.False(first.IsValid());

        // Quitting tears down the level now in play, while the change above unloaded the previous
        // one; the log check covers both.
        run.Host.Quit();

        Assert.DoesNotContain(run.Host.LogLines, line => line.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The spacing is measured between two segments. Level "b" has only one, so there is no
    /// distance to use and the copy lands on the same z as the rest.
    /// </summary>
    [Fact]
    public void A_last_level_with_one_chunk_root_stacks_its_copies_at_one_place()
    {
        // Index 3 in a list of two levels is two past the end: one segment of its own and one
        // copy, three roots with the main one.
        using var run = new LevelHarness(3);
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b"));
        run.RunUntilIntro();

        List<GameObject> roots = run.Manager.CurrentLevelScene!.rootObjects;
        Assert.Equal(3, roots.Count);
        Assert.All(roots, r => Assert.Equal(roots[0].transform.position.z, r.transform.position.z, 3));
    }

    [Fact]
    public void The_first_level_hides_the_saved_pieces_and_explodes_their_buildings_but_never_the_headquarters()
    {
        using var run = new LevelHarness();
        // The headquarters is numbered after the level's 22 building pieces, so this is 24, its
        // third piece.
        int hqPiece = LevelHarness.LEVEL_A_BUILDING_PIECES + 2;
        // Besides two real pieces the list holds numbers out of range and a duplicate, which must
        // neither fail nor log an error.
        run.Progress.destroyedExplosives.AddRange([3, hqPiece, -1, 100000, 3]);
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();

        List<SerializableGO> pieces = run.Manager.CurrentLevelScene!.rootObjects[0].GetComponent<LevelSerializer>()!.Serialized;
        SerializableGO chunk = pieces[3];
        SerializableGO hqChunk = pieces[hqPiece];
        Assert.False(chunk.gameObject.activeSelf);
        Assert.False(hqChunk.gameObject.activeSelf);
        DestructibleObject building = chunk.transform.parent!.GetComponent<DestructibleObject>()!;
        // One saved piece is enough to explode the building it belongs to, so its other chunks
        // show in place of the solid model.
        Assert.True(building.m_hasExploded);
        Assert.False(building.m_solidObject!.activeSelf);
        DestructibleObject hq = hqChunk.transform.parent!.GetComponent<DestructibleObject>()!;
        Assert.True(hq.CompareTag(Tags.EVIL_MAIN));
        // The headquarters loses the saved piece but is not exploded.
        Assert.False(hq.m_hasExploded);
        Assert.True(hq.gameObject.activeInHierarchy);
        // Piece 4 belongs to the same building as piece 3 and was not saved as destroyed, so it
        // stays.
        Assert.True(pieces[4].gameObject.activeSelf);
        // Restoring only reads the saved list; even the numbers that match nothing are left in it.
        Assert.Equal([3, hqPiece, -1, 100000, 3], run.Progress.destroyedExplosives);
        Assert.DoesNotContain(run.Host.LogLines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_level_moves_so_its_headquarters_stands_at_the_set_distance_and_the_launch_area_is_cleared()
    {
        using var run = new LevelHarness();
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();
        run.Host.StepFrames(3);

        GameObject main = run.Manager.CurrentLevelScene!.rootObjects[0];
        MainEvil hq = main.GetComponentInChildren<MainEvil>()!;
        // The layout puts the headquarters at z = 60. To bring it to 50 the whole main root moves
        // by -10.
        Assert.Equal(50f, hq.transform.position.z, 4);
        Assert.Equal(-10f, main.transform.position.z, 4);
        // The placeholder is gone once the headquarters has been put in its place.
        Assert.Null(main.GetComponentInChildren<ReplaceMainEvil>(true));
        // This building stood at z = 10 and moves to 0, right where the rocket is. Building_03 has
        // the same z but lies 20 to the side and is kept.
        Assert.False(main.transform.Find("Building_02")!.gameObject.activeSelf);
        Assert.True(main.transform.Find("Building_03")!.gameObject.activeSelf);
        Assert.True(main.transform.Find("Building_00")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_intro_flies_the_headquarters_camera_then_returns_to_the_menu_camera()
    {
        using var run = new LevelHarness();
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.RunUntilIntro();

        float start = run.Events.Single(e => e.Name == "LevelIntroStart").Time;
        // The cover's end and the intro's start fall in the same frame when nothing holds the game
        // up.
        Assert.Equal(start, run.Events.Single(e => e.Name == "LoadingFinished").Time);
        MainEvil hq = run.Manager.CurrentLevelScene!.rootObjects[0].GetComponentInChildren<MainEvil>()!;
        // The level's own camera takes the Evil_04 slot of the rig for the intro.
        VirtualCamera levelCamera = run.Cameras.vCams[(int)CameraType.Evil_04]!;
        Assert.Equal(LevelSceneBuilder.CameraName(run.Catalogue.Levels[0]), levelCamera.name);
        Assert.Equal(CameraType.Evil_04, run.Cameras.currentCameraType);
        // The flight starts 40 above the headquarters and 18 in front of it, and sinks to 10 above
        // by 2.6 s. The menu camera is back by 2.85 s, and the end is reported at about 3.1 s.
        Assert.Equal(hq.transform.position + new Vector3(0f, 40f, -18f), levelCamera.transform.position);
        Assert.Same(hq.transform, levelCamera.lookAt);

        run.Host.Await("2.6 s of the intro", 10f, () => Time.time >= start + 2.6f);
        Assert.True(Vector3.Distance(hq.transform.position + new Vector3(0f, 10f, -18f), levelCamera.transform.position) < 0.01f);
        Assert.Equal(CameraType.Evil_04, run.Cameras.currentCameraType);
        run.Host.Await("2.85 s of the intro", 10f, () => Time.time >= start + 2.85f);
        Assert.Equal(CameraType.Menu_00, run.Cameras.currentCameraType);
        Assert.Equal(0, run.Count("LevelIntroEnd"));

        run.Host.Await("the intro's end", 10f, () => run.Count("LevelIntroEnd") == 1);
        Assert.Equal(start + 3.1f, run.Events.Single(e => e.Name == "LevelIntroEnd").Time, 0.02f);
        Assert.Equal(Vector3.zero, run.Cover.transform.localScale);
    }

    [Fact]
    public void Each_level_activation_reports_the_runs_started_to_the_product_analytics()
    {
        using var run = new LevelHarness();
        // Created before the levels arrive, and given a step to come alive, so it receives the
        // first report.
        var probe = new GameObject("Probe").AddComponent<LevelStartProbe>();
        run.Host.Step();
        run.Game.Progress.globalLevelDoneCount = 3;

        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.Host.Await("the first level's intro", 10f, () => run.Count("LevelIntroStart") == 1);
        run.Game.Progress.globalLevelDoneCount = 4;
        // The level index moves from 0 to 1 while the done count goes from 3 to 4, so the expected
        // values show which of the two is reported.
        GameProgressManager.Instance!.OverrideLevel(1);
        run.Manager.LoadNextLevel();
        run.Host.Await("the next level's intro", 10f, () => run.Count("LevelIntroStart") == 2);

        Assert.Equal([3, 4], probe.Levels);
    }

    [Fact]
    public void A_paused_game_holds_the_intro_before_the_start_screen_but_after_the_loading_cover_left()
    {
        using var run = new LevelHarness();
        // The depth of the screen stack shows whether the intro has pushed the start screen.
        int Pushes() => VLUserInterface.ScreenManager.Instance!.GetScreenStackCount();
        run.Manager.GetLevelsSuccess(LevelHarness.Documents("a", "b", "c"));
        run.Host.Await("the level's scene to load", 10f, () => run.Manager.CurrentLevelScene?.scene.isLoaded == true);
        // Time stops only after the scene has loaded, so the pause falls between loading and
        // intro. Loading must finish even though game time stands still.
        Time.timeScale = 0f;

        run.Host.Await("the loading to finish", 10f, () => run.Count("LoadingFinished") == 1);
        run.Host.StepFrames(30);
        Assert.Equal(0, run.Count("LevelIntroStart"));
        Assert.Equal(0, Pushes());
        // The log line confirms that the intro is being held by the wait, not merely slow to
        // start.
        Assert.Contains(run.Host.LogLines, l => l.Message == LevelManager.POPUP_SHOWING_LOG);

        Time.timeScale = 1f;
        run.Host.StepFrames(2);
        Assert.Equal((1, 1), (run.Count("LevelIntroStart"), Pushes()));
    }

    /// <summary>The run's coins are summed in 64 bits, past the 32-bit range, and held at the ends of the counters instead of wrapping.</summary>
    [Theory]
    [InlineData(100L, 50L, 50L, 150L)]
    [InlineData(100L, int.MaxValue - 99L, int.MaxValue - 99L, int.MaxValue + 1L)]
    [InlineData(3_000_000_000L, 0L, 0L, 3_000_000_000L)]
    [InlineData(100L, long.MaxValue - 100L, long.MaxValue - 100L, long.MaxValue)]
    [InlineData(100L, long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(100L, -300L, -300L, -200L)]
    [InlineData(100L, long.MinValue, long.MinValue, long.MinValue + 100L)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue, long.MaxValue)]
    public void Minigame_coins_saturate_the_run_counters(long destruction, long minigame, long minigameCounter, long total)
    {
        // The total saturates separately from its parts: with 100 and long.MaxValue both parts
        // keep their values and only the sum is held at the maximum. Negative amounts are
        // subtracted, so 100 and -300 give -200.
        using var run = new LevelHarness();
        LevelManager manager = run.Manager;
        manager.AddCurrentCoinsForDamage(destruction);

        manager.AddCurrentCoinsForMinigames(minigame);
        // Adding zero must leave a counter unchanged even when it is already at its limit.
        manager.AddCurrentCoinsForMinigames(0);

        Assert.Equal((destruction, minigameCounter, total), (manager.coinsPerDestruction, manager.coinsPerMinigames, manager.coinsGained));
    }

    [Fact]
    public void A_run_zeroes_the_coin_counters_and_the_level_counts_as_in_progress_a_tenth_of_a_second_into_gameplay()
    {
        using var run = new LevelHarness();
        LevelManager manager = run.Manager;
        run.Host.Step();
        manager.AddCurrentCoinsForDamage(40);
        manager.AddCurrentCoinsForMinigames(10);
        Assert.Equal((40, 10, 50), (manager.coinsPerDestruction, manager.coinsPerMinigames, manager.coinsGained));
        // 10 of 50 coins came from minigames.
        Assert.Equal(0.2f, manager.CoinsPerMinigamePercentage);

        run.Game.GameState = GameState.PreGameplay;
        Assert.Equal((0, 0, 0, 0, 0), (manager.coinsPerDestruction, manager.coinsPerMinigames, manager.coinsPerDamage, manager.coinsPerDistance, manager.coinsGained));
        // With no coins at all the share is 0 instead of the NaN that 0 / 0 would give.
        Assert.Equal(0f, manager.CoinsPerMinigamePercentage);
        manager.AddCurrentCoinsForMinigames(7);
        Assert.Equal(1f, manager.CoinsPerMinigamePercentage);

        run.Game.GameState = GameState.Gameplay;
        float start = Time.time;
        Assert.False(manager.LevelInProgress);
        run.Host.Await("the level to be in progress", 1f, () => manager.LevelInProgress);
        // The flag is checked once per frame, so it may come up to one frame late; 1e-4 allows for
        // float rounding.
        Assert.InRange(Time.time - start, 0.1f - 1e-4f, 0.1f + (1f / 60f) + 1e-4f);

        run.Game.GameState = GameState.Menu;
        run.Host.StepFrames(10);
        // Going back to the menu does not clear the flag.
        Assert.True(manager.LevelInProgress);
    }

    [Fact]
    public void Without_a_level_list_the_loading_cover_stays_until_a_list_with_levels_arrives()
    {
        using var run = new LevelHarness();
        var requests = new RecordingServerRequests();
        // The recorder only notes requests and never answers, so no list arrives until the test
        // hands one over.
        ServerRequests.Set(requests);
        run.Host.StepFrames(60);
        // One request in 60 frames: the manager waits for an answer and does not ask again in each
        // frame.
        Assert.Single(requests.Calls);

        // Each time the player is registered or fetched, the list is asked for again.
        ServerEvents.SendNewPlayerEvent(new Player());
        ServerEvents.SendGotPlayerEvent(new Player());
        Assert.Equal(3, requests.Calls.Count);
        Assert.All(requests.Calls, c => Assert.Equal("mirovan/levels", c.Request.endpoint));

        Assert.True(run.Manager.IsWaitingForLevels);
        Assert.Null(run.Manager.CurrentLevelScene);
        Assert.Equal(0, run.Count("LoadingFinished"));
        Assert.Equal(string.Empty, run.Manager.GetLevelID());
        Assert.Null(run.Manager.GetHQPrefab());

        // An empty list counts as no list, so the manager goes on waiting and the cover stays.
        run.Manager.GetLevelsSuccess([]);
        run.Host.StepFrames(30);
        Assert.True(run.Manager.IsWaitingForLevels);

        run.Manager.GetLevelsSuccess(LevelHarness.Documents("b", "c"));
        run.RunUntilIntro();
        Assert.False(run.Manager.IsWaitingForLevels);
        Assert.Equal("Level_Test_b", run.Manager.CurrentLevelScene!.scene.name);
        Assert.Equal("b", run.Manager.GetLevelID());

        int calls = requests.Calls.Count;
        // Once there are levels, fetching the player no longer sends a request.
        ServerEvents.SendGotPlayerEvent(new Player());
        Assert.Equal(calls, requests.Calls.Count);
    }

    /// <summary>
    /// Without a headquarters there is nothing to measure the distance from, so the main root stays
    /// at z = 0 and the placeholder remains. The cover, the intro events and the menu camera must
    /// work regardless, or the game would hang on loading.
    /// </summary>
    [Fact]
    public void A_level_without_a_headquarters_keeps_its_place_and_still_plays_its_intro()
    {
        using var run = new LevelHarness();
        run.Manager.GetLevelsSuccess([new GameRequests.Level { clientID = "a", hqPrefabID = "missing" }]);
        run.Host.Await("the intro's end", 10f, () => run.Count("LevelIntroEnd") == 1);

        GameObject main = run.Manager.CurrentLevelScene!.rootObjects[0];
        Assert.NotNull(main.GetComponentInChildren<ReplaceMainEvil>());
        Assert.Null(main.GetComponentInChildren<MainEvil>());
        Assert.Equal(0f, main.transform.position.z);
        Assert.Equal((1, 1), (run.Count("LoadingFinished"), run.Count("LevelIntroStart")));
        Assert.Equal(CameraType.Menu_00, run.Cameras.currentCameraType);
        // The launch area is cleared even though the level has not moved; here the building is
        // still at z = 10.
        Assert.False(main.transform.Find("Building_02")!.gameObject.activeSelf);
    }

    /// <summary>
    /// Stands in for the analytics manager and keeps the numbers reported at level starts, in
    /// order.
    /// </summary>
    private sealed class LevelStartProbe : Mirovan.Game.Screens.ProductAnalyticsManager
    {
        public List<int> Levels { get; } = [];

        public override void LevelStartEvent(int level) => Levels.Add(level);
    }
}
