namespace Mirovan.Foundation;

/// <summary>Unsent analytics events, an index as sub-key of the item text.</summary>
public class BucketAnalyticsProviderLocalStorage : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_ANALYTICS_PROVIDER_LOCAL_STORAGE";
    public const string ITEM_COUNT = "item_count";
    public const string ITEM_JSON = "item_json";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        RegisterKey(keyBucketDict, ITEM_COUNT);
        RegisterKey(keyBucketDict, ITEM_JSON);
    }
}
