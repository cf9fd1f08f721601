using GameRequests;
using Mirovan.Content;
using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;
using VLGameplay;

namespace Mirovan.Tests.Game.Run;

/// <summary>
/// The main scene's level side over small test levels: three levels ("a", "b", "c"), one headquarters
/// ("hq"), the camera rig, the loading cover, the rocket's root, a level manager and a game manager.
/// The game manager's first frame loads the first level. Records the intro's events with their game time.
/// </summary>
internal sealed class LevelHarness : IDisposable
{
    public const float SEGMENT_LENGTH = 40f;

    /// <summary>Pieces of the main part of level "a" (before its headquarters).</summary>
    public const int LEVEL_A_BUILDING_PIECES = 8 + 12 + 1 + 1;

    public const int HQ_PIECES = 8;

    private static readonly string s_levelA = Level("a", """
        { "at": [-10, 0, 30], "grid": [2, 2, 2] },
        { "at": [10, 0, 30], "grid": [2, 3, 2], "coins": 2 },
        { "at": [0, 0, 10], "grid": [1, 1, 1] },
        { "at": [20, 0, 10], "grid": [1, 1, 1] }
        """, "[0, 0, 60]", 3);

    private static readonly string s_levelB = Level("b", """{ "at": [-10, 0, 30], "grid": [2, 2, 2] }""", "[0, 0, 50]", 1);

    private static readonly string s_levelC = Level("c", """{ "at": [15, 0, 30], "grid": [3, 2, 1] }""", "[0, 0, 70]", 3);

    private readonly RunHost m_run = new();

    public LevelHarness(int currentLevel = 0)
    {
        Catalogue = new LevelCatalogue();
        LevelContent.AddHeadquarters(Catalogue, LevelLayoutReader.ReadHeadquarters("""{ "client_id": "hq", "grid": [2, 2, 2], "coins": 3, "smoke": 1 }""", "hq")!);
        foreach (string json in (string[])[s_levelA, s_levelB, s_levelC])
        {
            LevelContent.AddLevel(Catalogue, LevelLayoutReader.ReadLevel(json, "test")!);
        }

        GameProgressManager.Instance!.OverrideLevel(currentLevel);
        Rocket = new GameObject("Rocket");
        Rocket.transform.position = new Vector3(0f, 0.5f, 0f);
        Cameras = CameraRig.Build(Rocket.transform);

        Cover = new GameObject("LoadingCover");
        Cover.AddComponent<LoadScene>();
        TweenAnimation hide = Cover.AddComponent<TweenAnimation>();
        hide.animationType = TweenAnimationType.Scale;
        hide.endValue = Vector3.zero;
        hide.autoPlay = false;

        var levels = new GameObject(nameof(LevelManager));
        levels.SetActive(false);
        Manager = levels.AddComponent<LevelManager>();
        Manager.m_levelData = [.. Catalogue.LevelData];
        Manager.m_hqData = [.. Catalogue.HQData];
        Manager.m_playerTransform = Rocket.transform;
        levels.SetActive(true);

        // The intro pushes the start screen: a bare screen under the game manager's canvas stands for it.
        GameObject startScreen = Templates.Create("StartScreen");
        startScreen.AddComponent<VLUserInterface.Screen>();
        Templates.Register(GameScreenManager.GetScreenName(GameScreenManager.ScreenID.START_SCREEN), startScreen);
        Game = RunHost.NewGameManager();
        Game.canvas = Mirovan.Tests.Foundation.UITestKit.NewScreenCanvas("GameCanvas");
        GameplayEvents.LoadingFinished += () => Events.Add(("LoadingFinished", Time.time));
        GameplayEvents.LevelIntroStart += () => Events.Add(("LevelIntroStart", Time.time));
        GameplayEvents.LevelIntroEnd += () => Events.Add(("LevelIntroEnd", Time.time));
    }

    public GameHost Host => m_run.Host;

    public LevelCatalogue Catalogue { get; }

    public LevelManager Manager { get; }

    public CameraManager Cameras { get; }

    public GameManager Game { get; }

    public GameObject Rocket { get; }

    public GameObject Cover { get; }

    public List<(string Name, float Time)> Events { get; } = [];

    public PlayerProgress Progress => Game.Progress;

    /// <summary>Level documents in the order of the client ids given ("x" is a level the build has no scene for).</summary>
    public static Level[] Documents(params string[] clientIds) =>
        [.. clientIds.Select((id, i) => new Level { objectID = "doc_" + i, clientID = id, hqPrefabID = "hq" })];

    public int Count(string name) => Events.Count(e => e.Name == name);

    /// <summary>Steps until the intro of the n-th activated level has started.</summary>
    public void RunUntilIntro(int introCount = 1) =>
        m_run.Await("the level's intro to start", 10f, () => Count("LevelIntroStart") >= introCount);

    public void Dispose() => m_run.Dispose();

    private static string Level(string id, string buildings, string headquarters, int segments)
    {
        string segmentList = string.Join(", ", Enumerable.Range(0, segments).Select(i =>
            $$"""{ "ground": { "center": [0, -1, 20], "size": [100, 2, 40] }, "buildings": [ { "at": [{{(i * 10) - 10}}, 0, 20], "grid": [1, 2, 1] } ] }"""));
        return $$"""
            {
              "client_id": "{{id}}", "scene": "Level_Test_{{id}}",
              "ground": { "center": [0, -1, 50], "size": [100, 2, 140] },
              "launch_pad": { "center": [0, 0.25, 0], "size": [6, 0.5, 6] },
              "headquarters": {{headquarters}}, "intro_camera": [0, 30, 20],
              "buildings": [ {{buildings}} ],
              "segment_length": {{SEGMENT_LENGTH}},
              "segments": [ {{segmentList}} ]
            }
            """;
    }
}
