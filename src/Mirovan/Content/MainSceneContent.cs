using Mirovan.Engine.Animation;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.UI;
using Mirovan.Game.Run;
using Mirovan.Game.Screens;

namespace Mirovan.Content;

/// <summary>
/// The game's own objects of the main scene: the cameras, which run from the start, and the managers
/// that start only once every service exists (switched off here, switched on by the start-up in the
/// order answered): the cosmetic catalogue with the offline-earnings reminder, the level manager, the game manager
/// with the canvas of the game's screens, the fuel meter, the loading cover, the rocket's root and the bonus minigames.
/// </summary>
public static class MainSceneContent
{
    public const string ROCKET = RocketContent.ROCKET;
    public const string LOADING_COVER = "LoadingCover";
    public const string GAME_CANVAS = "GameCanvas";

    /// <summary>The game's screens are drawn above the fuel meter and below the loading cover and the core canvas.</summary>
    public const int GAME_CANVAS_SORTING_ORDER = 10;

    /// <summary>The fill amounts the fuel bar shows for an empty and a full tank.</summary>
    public static readonly Vector2 s_fuelBarExtremes = new(0.08f, 0.92f);

    /// <summary>Where the rocket's root stands on the launch pad.</summary>
    public static readonly Vector3 s_rocketStart = new(0f, 0.5f, 0f);

    public const float LOADING_COVER_HIDE_SECONDS = 0.4f;

    /// <summary>Builds the objects in the active scene; answers the ones the start-up switches on, in order.</summary>
    public static GameObject?[] Build(LevelCatalogue levels)
    {
        ArgumentNullException.ThrowIfNull(levels);
        GameObject cosmetics = CosmeticContent.Build();
        cosmetics.AddComponent<OfflineEarningsManager>();
        GameObject rocket = RocketContent.Build(s_rocketStart, Vector3.zero);
        CameraRig.Build(rocket.transform);

        var levelManager = new GameObject(nameof(LevelManager));
        levelManager.SetActive(false);
        LevelManager manager = levelManager.AddComponent<LevelManager>();
        manager.m_levelData = [.. levels.LevelData];
        manager.m_hqData = [.. levels.HQData];
        manager.m_playerTransform = rocket.transform;

        var gameManager = new GameObject(nameof(GameManager));
        gameManager.SetActive(false);
        gameManager.AddComponent<GameManager>().canvas = BuildGameCanvas();
        gameManager.AddComponent<ProductAnalyticsManager>();
        gameManager.AddComponent<SocialSdkManager>();

        return [cosmetics, levelManager, gameManager, BuildFuelMeter(), BuildLoadingCover(), rocket, MinigameContent.Build()];
    }

    /// <summary>The root canvas under which the screen stack makes the game's screens, with the automatic click sound.</summary>
    private static Canvas BuildGameCanvas()
    {
        var go = new GameObject(GAME_CANVAS);
        UITemplateParts.Stretch(go);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = GAME_CANVAS_SORTING_ORDER;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);
        go.AddComponent<AudioAutoButton>();
        return canvas;
    }

    /// <summary>The fuel meter; its bar is the gameplay screen's, handed over while that screen exists.</summary>
    private static GameObject BuildFuelMeter()
    {
        var meter = new GameObject(nameof(InputManager));
        meter.SetActive(false);
        meter.AddComponent<InputManager>().m_fillExtremes = s_fuelBarExtremes;
        return meter;
    }

    /// <summary>The cover shown while a level activates; its tween hides it when the level's intro starts.</summary>
    private static GameObject BuildLoadingCover()
    {
        var cover = new GameObject(LOADING_COVER);
        cover.SetActive(false);
        cover.AddComponent<Canvas>().sortingOrder = 50;
        UITemplateParts.Stretch(cover);
        Image backdrop = cover.AddComponent<Image>();
        backdrop.color = Color.black;
        backdrop.raycastTarget = false;
        cover.AddComponent<LoadScene>();
        cover.AddComponent<FakeLoadingScreen>();
        TweenAnimation hide = cover.AddComponent<TweenAnimation>();
        hide.animationType = TweenAnimationType.Scale;
        hide.useFromValue = true;
        hide.fromValue = Vector3.one;
        hide.endValue = Vector3.zero;
        hide.duration = LOADING_COVER_HIDE_SECONDS;
        hide.autoPlay = false;
        hide.autoKill = true;
        hide.unscaled = true;
        return cover;
    }
}
