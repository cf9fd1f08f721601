namespace Mirovan.Foundation;

/// <summary>Consent answers and their times, each key followed by a consent item as sub-key.</summary>
public class BucketGDPR : BucketBase
{
    public const string BUCKET_KEY = "GDPR";
    public const string AGREED = "agreed_";
    public const string TIME_AGREED = "time_agreed_";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        RegisterKey(keyBucketDict, AGREED);
        RegisterKey(keyBucketDict, TIME_AGREED);
    }
}
