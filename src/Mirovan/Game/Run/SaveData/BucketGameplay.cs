/*
 * Supplies the save keys for upgrade costs and screen offers, grouped under one bucket name.
 * AddKeys passes the caller's dictionary and each key to RegisterKey.
 */
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>The game's save keys of upgrade costs and of its screens' offers.</summary>
public class BucketGameplay : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAY";

    /// <summary>
    /// Ends in an underscore, unlike the other keys here, and is registered in exactly that form.
    /// </summary>
    public const string UPGRADE_COST = "upgrade_cost_";
    public const string FIRST_QTE = "first_qte";
    public const string COSMETIC_PLAYED = "cosmetic_played";
    public const string PLAYS_FOR_DRILL_RV = "plays_for_drill_rv";
    public const string TIMES_PROGRESS_OFFERED = "times_progress_offered";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// Nothing collects the constants automatically, so a new key needs its own RegisterKey line
    /// here.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        RegisterKey(keyBucketDict, UPGRADE_COST);
        RegisterKey(keyBucketDict, FIRST_QTE);
        RegisterKey(keyBucketDict, COSMETIC_PLAYED);
        RegisterKey(keyBucketDict, PLAYS_FOR_DRILL_RV);
        RegisterKey(keyBucketDict, TIMES_PROGRESS_OFFERED);
    }
}
