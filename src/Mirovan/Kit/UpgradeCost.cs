namespace VLGameplay;

/// <summary>
/// What each level of an upgrade costs, and the rules of the upgrade button's video offer and hint.
/// Exponential wins over quadratic; neither means linear.
/// </summary>
[Serializable]
public class UpgradeCost
{
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
    public int numberOfUpgradesUnaffordableBeforeFreeOffer = -1;
    public string? videoRewardAdLocation;
    public bool adPersistsWhenIgnored;
    public int gamesPlayedThisBootBeforeAdsOffered;
    public int attemptsWhilstAvailableBeforeUpgradeHint = -1;
    public int freeUpgradeAfterUpgradingChance = 100;
    public bool forceUpgradeOnHint = true;

    /// <summary>A hand-made table of costs by level; when it has entries it replaces the curve.</summary>
    public float[]? manualEntry;
}
