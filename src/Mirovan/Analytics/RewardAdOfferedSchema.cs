using P = Mirovan.Analytics.AnalyticParameterTypes;

namespace Mirovan.Analytics;

/// <summary>The open event "ad_reward_offered" that counts how often a rewarded video was offered; it carries no join id.</summary>
public class RewardAdOfferedSchema : OpenSchema
{
    public RewardAdOfferedSchema()
        : base("ad_reward_offered")
    {
    }

    /// <summary>The offers counted so far; 0 when unset.</summary>
    public int OfferedCount
    {
        get => GetDictValue<P.AppAdValue, int>();
        set => SetDictValue<P.AppAdValue>(value);
    }

    public override bool RequiresJoinKey() => false;

    public override string GetUniqueKeyForJoin() => nameof(RewardAdOfferedSchema);
}
