namespace Mirovan.Foundation;

/// <summary>The colour-blind switch; not created by the store, a project may add it.</summary>
public class BucketPalette : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_PALETTE";
    public const string COLOR_BLIND_ON = "COLOR_BLIND_ON";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        RegisterKey(keyBucketDict, COLOR_BLIND_ON);
    }
}
