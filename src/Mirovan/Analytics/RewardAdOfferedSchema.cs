namespace Mirovan.Analytics;

/// <summary>The open event "ad_reward_offered" that counts how often a rewarded video was offered.</summary>
public class RewardAdOfferedSchema : OpenSchema
{
    private const string APP_AD_VALUE = "app_ad_value";

    public RewardAdOfferedSchema()
        : base("ad_reward_offered")
    {
    }

    public int OfferedCount
    {
        get => GetDictValue(APP_AD_VALUE, 0);
        set => SetDictValue(APP_AD_VALUE, value);
    }

    public override bool RequiresJoinKey() => false;

    public override string GetUniqueKeyForJoin() => nameof(RewardAdOfferedSchema);
}
