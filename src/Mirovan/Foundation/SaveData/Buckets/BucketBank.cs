namespace Mirovan.Foundation;

/// <summary>A local currency balance; not created by the store, a project may add it.</summary>
public class BucketBank : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_BANK";
    public const string BANK_CURRENCY_AMMOUNT = "bank_currency_ammount";
    public const string BANK_CURRENCY_GIFT_REGISTRATION = "bank_currency_gift_registration";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        RegisterKey(keyBucketDict, BANK_CURRENCY_AMMOUNT);
        RegisterKey(keyBucketDict, BANK_CURRENCY_GIFT_REGISTRATION);
    }
}
