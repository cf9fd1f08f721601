using System.Globalization;

namespace VLAds.Ads;

public partial class AdSystemRewardVideos
{
    /// <summary>The reward report of a rewarded video: its ad unit, the reward's name and amount.</summary>
    public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount)
    {
        public override string ToString() =>
            PlacementName + " : " + RewardName + " : " + RewardAmount.ToString(CultureInfo.InvariantCulture);
    }
}
