using System.Globalization;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;

namespace Mirovan.Game.Screens;

/// <summary>
/// Reports the game's progression to the product-analytics SDK: the game starts on the component's first
/// frame and completes when the application pauses, and each level starts, completes or fails under
/// "game" / "level_" + its number. One per process: a later copy removes itself (its object stays).
/// </summary>
public class ProductAnalyticsManager : Behaviour
{
    public const string GAME_PROGRESSION = "game";
    public const string LEVEL_PREFIX = "level_";

    /// <summary>Begins with a space, as the level-complete event has always been reported.</summary>
    public const string STARS_PREFIX = " Stars earned: ";

    public static ProductAnalyticsManager? instance;

    static ProductAnalyticsManager() => StaticState.Register(() => instance = null);

    private static ProductAnalyticsSdk Sdk => VendorServices.current.productAnalytics;

    /// <summary>A level was activated; the callers pass the count of runs started as the level.</summary>
    public virtual void LevelStartEvent(int level) =>
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Start, GAME_PROGRESSION, Level(level), string.Empty);

    /// <summary>The headquarters fell; the caller passes the run's coins as the stars.</summary>
    public void LevelCompleteEvent(int level, long stars) =>
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Complete, GAME_PROGRESSION, Level(level), STARS_PREFIX + Number(stars));

    public void LevelFailedEvent(int level) =>
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Fail, GAME_PROGRESSION, Level(level), string.Empty);

    public void StageStartEvent(int level, int stage, int tower) =>
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Start, GAME_PROGRESSION, Level(level), Stage(stage, tower));

    /// <summary>Reports the score 1 for a perfect stage, else 0.</summary>
    public void StageCompleteEvent(int level, int stage, int tower, bool perfect) =>
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Complete, GAME_PROGRESSION, Level(level), Stage(stage, tower), perfect ? 1 : 0);

    public void StageFailedEvent(int level, int stage, int tower) =>
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Fail, GAME_PROGRESSION, Level(level), Stage(stage, tower));

    protected override void Awake()
    {
        SceneSingleton.Claim(ref instance, this, componentOnly: true);
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }

        Sdk.Initialize();
        Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Start, GAME_PROGRESSION, string.Empty, string.Empty);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause && instance == this)
        {
            Sdk.AddProgressionEvent(ProductAnalyticsProgressionStatus.Complete, GAME_PROGRESSION, string.Empty, string.Empty);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Level(int level) => LEVEL_PREFIX + Number(level);

    private static string Stage(int stage, int tower) => Number(stage) + "_" + Number(tower);
}
