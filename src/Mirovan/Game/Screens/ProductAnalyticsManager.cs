using Mirovan.Engine.Core;

namespace Mirovan.Game.Screens;

/// <summary>
/// Reports the game's level progression to the product-analytics SDK. The first instance is kept in
/// <see cref="instance"/>; a later one removes itself (the component, not its object).
/// </summary>
public class ProductAnalyticsManager : Behaviour
{
    public static ProductAnalyticsManager? instance;

    static ProductAnalyticsManager() => StaticState.Register(() => instance = null);

    /// <summary>Called by the level manager at every level activation with the count of runs started.</summary>
    public virtual void LevelStartEvent(int level)
    {
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && instance.IsAlive)
        {
            Destroy(this);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
