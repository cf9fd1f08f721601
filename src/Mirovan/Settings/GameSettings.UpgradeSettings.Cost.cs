using VLServer.Requests;

namespace VLGameSettings.GameSettings;

public partial class GameSettings
{
    public partial class UpgradeSettings
    {
        /// <summary>
        /// The cost curve: exponential (initialValue × increaseValue^level), else quadratic
        /// (initialValue + increaseValue × level²), else linear (initialValue + increaseValue rounded
        /// half to even × level); and the rules of the rewarded-video offer and the upgrade hint.
        /// </summary>
        public class Cost : ServerObjectBase
        {
            public bool exponential;
            public bool quadratic;
            public long initialValue;
            public float increaseValue;

            /// <summary>Consecutive unaffordable checks before the upgrade is offered for a video; negative: never.</summary>
            public int numberOfUpgradesUnaffordableBeforeFreeOffer = -1;

            public string? videoRewardAdLocation;

            /// <summary>Plays in the current boot before the video offer may appear.</summary>
            public int gamesPlayedThisBootBeforeAdsOffered;

            /// <summary>False: a run started while the offer shows restarts the unaffordable count.</summary>
            public bool adPersistsWhenIgnored;

            /// <summary>Times the upgrade may be affordable without being bought before the hint shows; -1: never.</summary>
            public int attemptsWhilstAvailableBeforeUpgradeHint = -1;

            /// <summary>While every upgrade's hint shows, the rest of the screen is blocked.</summary>
            public bool forceUpgradeOnHint = true;

            /// <summary>Chance in percent of the free-upgrade offer.</summary>
            public int freeUpgradeAfterUpgradingChance = 100;

            protected override void AddMappings()
            {
                AddMapping("exponential", () => exponential, false);
                AddMapping("quadratic", () => quadratic, false);
                AddMapping("initialValue", () => initialValue, false);
                AddMapping("increaseValue", () => increaseValue, false);
                AddMapping("numberOfUpgradesUnaffordableBeforeFreeOffer", () => numberOfUpgradesUnaffordableBeforeFreeOffer, false);
                AddMapping("videoRewardAdLocation", () => videoRewardAdLocation, false);
                AddMapping("gamesPlayedThisBootBeforeAdsOffered", () => gamesPlayedThisBootBeforeAdsOffered, false);
                AddMapping("adPersistsWhenIgnored", () => adPersistsWhenIgnored, false);
                AddMapping("attemptsWhilstAvailableBeforeUpgradeHint", () => attemptsWhilstAvailableBeforeUpgradeHint, false);
                AddMapping("forceUpgradeOnHint", () => forceUpgradeOnHint, false);
                AddMapping("freeUpgradeAfterUpgradingChance", () => freeUpgradeAfterUpgradingChance, false);
            }
        }
    }
}
