/*
 * Checks how SceneHandler turns a stage number into a list of scenes, loads them additively,
 * places them end to end and unloads them again. The constructor registers small scenes built in
 * code: the pieces carry a SceneRoot with an exit, while the framing scenes carry none and so take
 * no part in placement. Each case configures a handler before activating it, then runs loads and
 * unloads through helpers that step the host until the callback arrives. Names gathered in
 * m_loaded give the load order, and the handler's roots give the positions.
 */
using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;
using VLGameplay;

namespace Mirovan.Tests.Kit;

[Collection("GameHost")]
public sealed class SceneHandlerTests : IDisposable
{
    private const float PIECE_LENGTH = 20f;

    private readonly KitHost m_kit = new();
    private readonly List<string> m_loaded = [];

    public SceneHandlerTests()
    {
        // Subscribed before any case loads something, so the list holds every load in order,
        // repeated scenes included.
        SceneManager.sceneLoaded += (scene, _) => m_loaded.Add(scene.name);
        foreach (string name in new[] { "Start", "Between", "Final" })
        {
            SceneManager.RegisterScene(name, string.Empty, _ => new GameObject(name + "Object"));
        }

        for (int i = 0; i < 10; i++)
        {
            string name = "Piece" + i;
            SceneManager.RegisterScene(name, string.Empty, _ => Anchor(new Vector3(0f, 0f, PIECE_LENGTH), Vector3.forward));
        }

        // Two pieces whose exit turns the chain to the right (+x).
        SceneManager.RegisterScene("TurnRight", string.Empty, _ => Anchor(new Vector3(0f, 0f, PIECE_LENGTH), Vector3.right));
    }

    public void Dispose() => m_kit.Dispose();

    private static SceneReference Ref(string name) => new() { m_name = name };

    private static SceneReference[] Refs(params string[] names) => [.. names.Select(Ref)];

    /// <summary>
    /// Runs while a scene is being built and gives it the exit on which the next piece is placed.
    /// Exit and direction are relative to the piece, so they move and turn with it.
    /// </summary>
    private static void Anchor(Vector3 exit, Vector3 exitForward)
    {
        SceneRoot root = new GameObject("Anchor").AddComponent<SceneRoot>();
        root.m_endPosition = exit;
        root.m_endPointForward = exitForward;
    }

    /// <summary>
    /// Activation comes last because the handler's start-up already reads its settings, for
    /// instance to cut the loop buffer to the length of the list.
    /// </summary>
    private static SceneHandler Handler(Action<SceneHandler> configure)
    {
        var host = new GameObject("SceneHandler");
        host.SetActive(false);
        SceneHandler handler = host.AddComponent<SceneHandler>();
        configure(handler);
        host.SetActive(true);
        return handler;
    }

    private static MultiSceneListData Multi(params string[][] levels) =>
        new() { levels = [.. levels.Select((scenes, i) => new MultiSceneListData.SceneData { clientId = "L" + i, scenes = Refs(scenes) })] };

    private static string[] Pieces(params int[] indices) => [.. indices.Select(i => "Piece" + i)];

    /// <summary>
    /// Loading spans frames, so the host is stepped until the callback fires; a stage that never
    /// finishes fails here under its own number. Positions carry on from the stage before unless
    /// resetPosition is set.
    /// </summary>
    private void Build(SceneHandler handler, int stage, bool resetPosition = false)
    {
        bool done = false;
        handler.LoadStage(stage, () => done = true, resetPosition);
        m_kit.Await($"stage {stage} to load", 1f, () => done);
    }

    /// <summary>
    /// Takes the unload call as a delegate that receives the callback, so that one stage and all
    /// stages can share the waiting.
    /// </summary>
    private void Unload(Action<Action> unload, string what)
    {
        bool done = false;
        unload(() => done = true);
        m_kit.Await(what, 1f, () => done);
    }

    /// <summary>
    /// Compares with a small tolerance, since turned pieces pick up rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    private static bool IsLoaded(string name) => SceneManager.GetSceneByName(name).isLoaded;

    /// <summary>
    /// Past the end, the last buffer levels repeat: with 10 levels and a buffer of 3, stage 13
    /// gives 7 + (13 - 10) % 3 = 7. A buffer longer than the list counts as the whole list, so 4
    /// levels and stage 9 give (9 - 4) % 4 = 1. A negative stage, an empty list, or a buffer of 0
    /// past the end gives -1, and the client id is then null.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 9, 9)]
    [InlineData(10, 3, 10, 7)]
    [InlineData(10, 3, 11, 8)]
    [InlineData(10, 3, 12, 9)]
    [InlineData(10, 3, 13, 7)]
    [InlineData(10, 10, 10, 0)]
    [InlineData(10, 10, 25, 5)]
    [InlineData(4, 50, 4, 0)]
    [InlineData(4, 50, 7, 3)]
    [InlineData(4, 50, 9, 1)]
    [InlineData(10, 1, 500, 9)]
    [InlineData(10, 0, 10, -1)]
    [InlineData(10, 3, -1, -1)]
    [InlineData(0, 3, 0, -1)]
    public void StagesPastTheEndRepeatTheLastLevelsOfTheList(int levels, int buffer, int stage, int level)
    {
        var simple = new SimpleSceneListData { levels = [.. Enumerable.Range(0, levels).Select(i => new SimpleSceneListData.SceneData { clientId = "L" + i })] };
        // The levels can be empty, because the mapping depends only on how many there are.
        MultiSceneListData multi = Multi([.. Enumerable.Range(0, levels).Select(_ => Array.Empty<string>())]);

        Assert.Equal(level, simple.LoopedLevel(stage, buffer));
        Assert.Equal(level, multi.LoopedLevel(stage, buffer));
        Assert.Equal(level < 0 ? null : "L" + level, simple.GetClientId(stage, buffer));
        Assert.Equal(level < 0 ? null : "L" + level, multi.GetClientId(stage, buffer));
    }

    [Fact]
    public void StartUpCutsTheBufferToTheActiveListAndClientIdsFollowTheMapping()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_loopedLevelbuffer = 50;
            h.m_multiOverrideList = Multi([], [], [], []);
        });

        // The buffer of 50 becomes 4, the length of the list. Stage 5 then maps to (5 - 4) % 4 =
        // 1, hence "L1".
        Assert.Equal(4, handler.m_loopedLevelbuffer);
        Assert.Equal("L1", handler.GetStageClientId(5));
        // In this mode no client id is given, even for stage 1, which the override list does
        // cover.
        handler.m_loader = LoadType.MULTI_SCENE_DIFFICULTY_SCALE;
        Assert.Null(handler.GetStageClientId(1));
    }

    [Fact]
    public void AMultiLevelLoadsItsFramingAndInBetweenScenesInOrderAndCountsItsPieces()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_startScene = Ref("Start");
            h.m_inbetweenScene = Ref("Between");
            h.m_finalScene = Ref("Final");
            h.m_multiOverrideList = Multi(Pieces(1, 2, 3));
        });

        Build(handler, 0);

        // The in-between scene goes only between two pieces, not after the start or before the
        // final scene. Seven scenes load, but the size and the roots count the three pieces.
        Assert.Equal(["Start", "Piece1", "Between", "Piece2", "Between", "Piece3", "Final"], m_loaded);
        Assert.Equal(3, handler.GetScenarioSize(0));
        Assert.Equal(3, handler.GetAllRootsForStage(0).Count);
    }

    [Fact]
    public void MissingFramingScenesAreSkippedSilently()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.SIMPLE_SCENE;
            // A reference with an empty name and references never assigned are both passed over,
            // without even a warning in the log.
            h.m_startScene = Ref(string.Empty);
            h.m_simple = new SimpleSceneListData { levels = [new() { clientId = "L0", scene = Ref("Piece4") }] };
        });

        Build(handler, 0);

        Assert.Equal(["Piece4"], m_loaded);
        Assert.DoesNotContain(m_kit.Host.LogLines, line => line.Level >= LogLevel.Warning);
    }

    [Fact]
    public void PiecesChainEntryOntoExitWithTheStartOffsetBetween()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_sceneStartOffset = new Vector3(0f, 0f, 1f);
            h.m_multiOverrideList = Multi(Pieces(0, 1), Pieces(2));
        });

        Build(handler, 0, resetPosition: true);
        Build(handler, 1);

        // The offset of 1 is added after each exit and once more at the start of a stage. The
        // first piece sits at 0 + 1 and exits at 21, the second sits at 22 and exits at 42, so
        // stage 1 starts at 43. Its piece sits at 44 and exits at 64, which leaves 65 for the next
        // root.
        Assert.Equal([1f, 22f], handler.GetAllRootsForStage(0).Select(root => root.transform.position.z));
        Assert.Equal(new Vector3(0f, 0f, 43f), handler.LastStageStartlPosition);
        Assert.Equal(44f, handler.GetAllRootsForStage(1)[0].transform.position.z);
        Assert.Equal(new Vector3(0f, 0f, 65f), handler.PositionForNextRoot);
    }

    [Fact]
    public void WithOrientationAPieceTurnsToThePreviousExitDirection()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_useOrientation = true;
            h.m_multiOverrideList = Multi(["TurnRight", "Piece0"]);
        });

        Build(handler, 0, resetPosition: true);

        SceneRoot second = handler.GetAllRootsForStage(0)[1];
        // The first piece ends at z 20 facing +x, so the second starts there and is turned to +x.
        // Its own exit, 20 units ahead, therefore lands at x 20 and not at z 40.
        AssertNear(Vector3.right, second.transform.forward);
        AssertNear(new Vector3(0f, 0f, 20f), second.transform.position);
        AssertNear(new Vector3(PIECE_LENGTH, 0f, 20f), handler.PositionForNextRoot);
    }

    [Fact]
    public void DifficultyScaleUsesTheOverrideListThenDrawsTheSamePiecesForTheSameSeed()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE_DIFFICULTY_SCALE;
            h.m_randomSeedFudge = 17;
            h.m_inbetweenScene = Ref("Between");
            // Five levels cover stages 0 to 4. Stage 4 loads exactly what the list names, and
            // stage 5 is the first to be drawn by difficulty.
            h.m_multiOverrideList = Multi(Pieces(0), Pieces(0), Pieces(0), Pieces(0), ["Start"]);
            h.m_multiDifficultyList = Multi(Pieces(0, 1, 2, 3, 4), Pieces(5, 6, 7, 8, 9));
            h.m_difficultyData = new StageDifficultyData
            {
                levels = [new() { difficulties = [0] }, new() { difficulties = [0, 1, 1, 0, 1, 0] }],
            };
        });

        Build(handler, 4);
        Assert.Equal(["Start"], m_loaded);

        m_loaded.Clear();
        Build(handler, 5);
        string[] first = [.. m_loaded];
        Unload(done => handler.UnloadAll(done), "every stage to unload");
        m_loaded.Clear();
        // Puts the shared random state somewhere else before the second build. The same pieces
        // must still come out, so the draw may not depend on what used the generator before.
        SharedRandom.InitState(12345);
        Build(handler, 5);

        Assert.Equal(first, m_loaded);
        // Six difficulties give six pieces and nothing more, so the in-between scene set above is
        // not used in this mode.
        Assert.Equal(6, first.Length);
        // Difficulty 0 draws from Piece0 to Piece4 and difficulty 1 from Piece5 to Piece9, so the
        // last digit of a name tells which list it came from.
        Assert.All(first.Zip([0, 1, 1, 0, 1, 0]), pair => Assert.Equal(pair.Second == 0, int.Parse(pair.First[^1..], CultureInfo.InvariantCulture) < 5));
        // The size stays 0 for a stage drawn by difficulty, although six pieces were loaded.
        Assert.Equal(0, handler.GetScenarioSize(5));
    }

    [Fact]
    public void AutoScaleBuildsOnePieceFromTheFirstTierLeavingOutItsLastScene()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE_DIFFICULTY_AUTOSCALE;
            // With the last scene of the first tier left out, Piece0 is the only candidate, which
            // makes the outcome certain whatever the random draw. The second tier must not appear
            // in any of the six stages.
            h.m_multiDifficultyList = Multi(Pieces(0, 1), Pieces(5, 6));
        });

        for (int stage = 0; stage < 6; stage++)
        {
            Build(handler, stage);
        }

        Assert.Equal(Enumerable.Repeat("Piece0", 6), m_loaded);
        Assert.Equal(1, handler.GetScenarioSize(3));
    }

    /// <summary>
    /// Stage 0 loads "Between" twice and both copies have to go, although they have no anchor. Both
    /// stages load their own "Start", and only the copy of stage 1 may remain; with a single piece,
    /// that stage has no in-between scene.
    /// </summary>
    [Fact]
    public void UnloadingAStageUnloadsEverySceneItLoadedAnchoredOrNotAndOnlyThose()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_startScene = Ref("Start");
            h.m_inbetweenScene = Ref("Between");
            h.m_multiOverrideList = Multi(Pieces(1, 2, 3), Pieces(4));
        });
        Build(handler, 0);
        Build(handler, 1);

        Unload(done => handler.UnloadStage(0, done), "stage 0 to unload");

        Assert.False(IsLoaded("Between"));
        Assert.False(IsLoaded("Piece1"));
        Assert.Equal(["Start", "Piece4"], Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name));
        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForStage(0));
        Assert.Single(handler.GetAllRootsForStage(1));
    }

    [Fact]
    public void AStageWithoutAnchorsStillUnloads()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_startScene = Ref("Start");
            h.m_finalScene = Ref("Final");
            h.m_multiOverrideList = Multi(Array.Empty<string>());
        });
        Build(handler, 0);
        // The stage is known but has no roots, so the list is empty where an unloaded stage would
        // throw. Its two scenes must still be tracked for unloading.
        Assert.Empty(handler.GetAllRootsForStage(0));

        Unload(done => handler.UnloadStage(0, done), "stage 0 to unload");

        Assert.Equal(0, SceneManager.sceneCount);
    }

    [Fact]
    public void UnloadAllForgetsEveryStageButKeepsTheirSizes()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_multiOverrideList = Multi(Pieces(1, 2), Pieces(3));
        });
        Build(handler, 0);
        Build(handler, 1);
        // Collected into a list before the unload, because the handler throws for the stage's
        // roots afterwards.
        var anchors = handler.GetAllRootsForStage(0).Select(root => root.gameObject).ToList();

        Unload(done => handler.UnloadAll(done), "every stage to unload");

        Assert.Equal(0, SceneManager.sceneCount);
        Assert.All(anchors, anchor => Assert.False(anchor.IsAlive));
        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForStage(0));
        Assert.Throws<KeyNotFoundException>(() => handler.GetAllRootsForStage(1));
        // Sizes outlive the unload, whereas a stage that was never built has none and throws.
        Assert.Equal(2, handler.GetScenarioSize(0));
        Assert.Throws<KeyNotFoundException>(() => handler.GetScenarioSize(7));
    }

    [Fact]
    public void UnloadingAStageNeverLoadedStillCallsBackAFrameLater()
    {
        SceneHandler handler = Handler(h => h.m_loader = LoadType.MULTI_SCENE);
        bool done = false;

        handler.UnloadStage(3, () => done = true);
        // The callback must not run inside the call itself, even though there is nothing to
        // unload; it comes with the next step.
        Assert.False(done);
        m_kit.Host.Step();

        Assert.True(done);
    }

    [Fact]
    public void ANamedSceneJoinsAStageAtTheLastStageStartWithoutCountingAsAPiece()
    {
        SceneHandler handler = Handler(h =>
        {
            h.m_loader = LoadType.MULTI_SCENE;
            h.m_multiOverrideList = Multi(Pieces(1));
        });
        Build(handler, 0, resetPosition: true);
        bool done = false;

        handler.LoadSceneByName(0, "Piece2", () => done = true, keepSamePos: true);
        m_kit.Await("the named scene to load", 1f, () => done);

        // Piece2 lands at 0, where the stage began, and not at 20 behind Piece1. It joins the
        // stage's roots, while the size stays at the one piece of the level.
        Assert.Equal([0f, 0f], handler.GetAllRootsForStage(0).Select(root => root.transform.position.z));
        Assert.Equal(1, handler.GetScenarioSize(0));
    }

    [Fact]
    public void SceneHelperRefusesScenesTheApplicationDoesNotHave()
    {
        Assert.False(SceneHelper.IsSceneValid("Nowhere"));
        Assert.False(SceneHelper.LoadSceneByName("Nowhere"));
        // "Start" is registered but not loaded, so there is nothing to unload and the helper
        // answers false.
        Assert.False(SceneHelper.UnloadScene("Start"));
        Assert.True(SceneHelper.LoadSceneByName("Start", LoadSceneMode.Additive));
        // The load is checked only after a step, and the unload further down after two; true from
        // the helper means that the request was accepted.
        m_kit.Host.Step();
        Assert.True(IsLoaded("Start"));

        Assert.True(SceneHelper.UnloadScene("Start"));
        m_kit.Host.StepFrames(2);

        Assert.False(IsLoaded("Start"));
        Assert.Equal(0, SceneManager.sceneCount);
    }
}
