/*
 * Supplies the save keys of the gameplay kit as constants grouped under one bucket name. AddKeys
 * takes a dictionary owned by the caller, lets the base class add to it first, then passes each
 * constant to RegisterKey. The class holds no values of its own, only the texts that name them.
 */
using Mirovan.Foundation;

namespace Mirovan.Game.Run;

/// <summary>The save keys of the gameplay kit: bank, counters, upgrades, cosmetics, prize box and rewards.</summary>
public class BucketGameplaySubmodule : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_GAMEPLAYSUBMODULE";

    /// <summary>
    /// These texts name saved data, so changing one leaves a value stored under the old text out of
    /// reach of the new key. As constants they are also copied into other assemblies at compile
    /// time, which must be rebuilt after a change.
    /// </summary>
    public const string SIMPLE_BANK_MONEY = "simple_bank_money";
    public const string BEST_SCORE = "best_score";
    public const string CURRENT_XP = "current_xp";
    public const string CURRENT_LEVEL = "current_level";
    public const string PROGRESS_MANAGER_LEVEL = "progress_manager_level";
    public const string PROGRESS_MANAGER_STAGE = "progress_manager_stage";
    public const string UPGRADE_MANAGER_UPGRADE = "upgrade_manager_upgrade";
    public const string WHILE_AWAY_TIME_STAMP = "while_away_time_stamp";
    public const string UPGRADE_PURCHASED = "upgrade_purchased";
    public const string UPGRADE_UNAFFORD_COST = "upgrade_unafford_cost";
    public const string UNLOCKED_ITEMS = "unlocked_items";
    public const string SKIPPED_ITEMS = "skipped_items";
    public const string CURRENT_COSMETIC = "current_cosmetic";
    public const string PRIZE_BOX_KEYS = "prize_box_keys";
    public const string PRIZE_BOX_CURRENT_INDEX = "prize_box_current_index";
    public const string PROGRESS_REWARD_CURRENT_PROGRESS = "progress_reward_current_progress";
    public const string SEEN_COSMETICS = "seen_cosmetics";
    public const string DOUBLE_BUTTON_IGNORE_COUNT = "double_button_ignore_count";
    public const string VISITS_TO_PRIZE_BOX_SCREEN = "visits_to_prize_box_screen";
    public const string COSMETIC_UNLOCK_INDEX = "cosmetic_unlock_index";
    /// <summary>
    /// Begins with the whole text of VISITS_TO_PRIZE_BOX_SCREEN, so the two are told apart only by
    /// comparing full keys; a prefix match on the shorter one would hit both.
    /// </summary>
    public const string VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC = "visits_to_prize_box_screen_no_cosmetic";
    public const string UPGRADE_AFFORD_COST = "upgrade_afford_cost";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// The calls below follow the order in which the constants are declared, so comparing the two
    /// lists shows whether a newly added key has been left out.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> keyBucketDict)
    {
        base.AddKeys(keyBucketDict);
        RegisterKey(keyBucketDict, SIMPLE_BANK_MONEY);
        RegisterKey(keyBucketDict, BEST_SCORE);
        RegisterKey(keyBucketDict, CURRENT_XP);
        RegisterKey(keyBucketDict, CURRENT_LEVEL);
        RegisterKey(keyBucketDict, PROGRESS_MANAGER_LEVEL);
        RegisterKey(keyBucketDict, PROGRESS_MANAGER_STAGE);
        RegisterKey(keyBucketDict, UPGRADE_MANAGER_UPGRADE);
        RegisterKey(keyBucketDict, WHILE_AWAY_TIME_STAMP);
        RegisterKey(keyBucketDict, UPGRADE_PURCHASED);
        RegisterKey(keyBucketDict, UPGRADE_UNAFFORD_COST);
        RegisterKey(keyBucketDict, UNLOCKED_ITEMS);
        RegisterKey(keyBucketDict, SKIPPED_ITEMS);
        RegisterKey(keyBucketDict, CURRENT_COSMETIC);
        RegisterKey(keyBucketDict, PRIZE_BOX_KEYS);
        RegisterKey(keyBucketDict, PRIZE_BOX_CURRENT_INDEX);
        RegisterKey(keyBucketDict, PROGRESS_REWARD_CURRENT_PROGRESS);
        RegisterKey(keyBucketDict, SEEN_COSMETICS);
        RegisterKey(keyBucketDict, DOUBLE_BUTTON_IGNORE_COUNT);
        RegisterKey(keyBucketDict, VISITS_TO_PRIZE_BOX_SCREEN);
        RegisterKey(keyBucketDict, COSMETIC_UNLOCK_INDEX);
        RegisterKey(keyBucketDict, VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC);
        RegisterKey(keyBucketDict, UPGRADE_AFFORD_COST);
    }
}
