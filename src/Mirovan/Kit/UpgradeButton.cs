/*
 * Runs one upgrade's button on a single state, m_costType, which decides whether a press spends
 * coins or starts a rewarded video. Start fills in the fixed texts, updates the stored counters,
 * may raise a video offer and only then calls UpdateUI, which later runs again on re-enabling,
 * balance changes and purchases. Prices, levels and offer rules come from UpgradeManager, coins
 * from SimpleBank, and the counters are stored through Velmora per m_type. UpdateUI leaves the
 * look and pressability of a standing video offer alone, except at the level cap, where the offer
 * is withdrawn.
 */
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLCore.Utils;
using VLLocalisation.Localisation;

namespace VLGameplay;

/// <summary>
/// The start screen's button of one upgrade: shows its name, level, cost and value and buys the next
/// level with coins. It turns into a free offer (the level for a rewarded video) once the player has
/// been unable to afford it often enough, or by chance right after a coin purchase; it shows a hint
/// arrow that draws the player to an affordable upgrade and reads "max" at the visible level cap,
/// where it offers nothing, free or for coins.
/// </summary>
public class UpgradeButton : BaseBehaviour
{
    public const string ANIM_DEFAULT = "Default";
    public const string ANIM_VIDEOREWARD = "VideoReward";
    public const string ANIM_DISABLED = "Disabled";
    public const string ANIM_MAX = "Max";
    public const string ANIM_PRESS = "Press";
    /// <summary>
    /// The delay handed to Destroy, so it is how long a press effect lives, not a wait before it
    /// appears.
    /// </summary>
    public const float VFX_PRESS_SPAWN_TIME = 1.0f;

    /// <summary>
    /// Counts the Starts at which the next level was affordable. A coin purchase sets it back to 0;
    /// a video level does not.
    /// </summary>
    public const string AFFORD_COST_KEY = "upgrade_afford_cost";
    /// <summary>
    /// Counts Starts at which the price was out of reach; an affordable Start that gets as far as
    /// the check, a coin purchase or a finished video sets it back to 0.
    /// </summary>
    public const string UNAFFORD_COST_KEY = "upgrade_unafford_cost";
    public const string PURCHASED_KEY = "upgrade_purchased";
    public const string LEVEL_STRING_KEY = "UpgradeButtons.Level";
    public const string MAX_KEY = "UpgradeButtons.Max";
    public const string DEFAULT_COST_FORMAT = "#,##0";

    public string m_levelString = "Level {0}";
    public Text? m_level;
    public Text? m_cost;
    public Text? m_name;
    public Button? m_button;
    public string m_type = string.Empty;
    public Text? m_value;
    public GameObject? m_FTUEUpgradeArrow;
    public GameObject? m_uiBlocker;
    public UIAnimator? m_uiAnimator;
    public GameObject? m_onPressVFX;
    public string m_costValueFormat = string.Empty;
    /// <summary>
    /// Price of the next level as last read from the manager. CoinPurchase charges this cached
    /// figure, so UpdateUI must run after a level change.
    /// </summary>
    public long m_upgradeCost;
    public CostType m_costType = CostType.MONEY;
    public bool m_started;

    public enum CostType
    {
        MONEY = 0,
        VIDEO = 1,
    }

    /// <summary>
    /// The "!" checks nothing at run time: with no manager the first member call throws, and the
    /// manager throws on an unknown name. Let IsUpgradeRegistered pass before using it.
    /// </summary>
    private static UpgradeManager Upgrades => UpgradeManager.Instance!;

    /// <summary>
    /// With no bank the balance reads 0, so any price above 0 counts as unaffordable.
    /// </summary>
    private static long Balance => SimpleBank.Instance?.Money ?? 0;

    /// <summary>The press handler: the video offer when one is up, else a coin purchase.</summary>
    public void OnPressed()
    {
        if (!IsUpgradeRegistered())
        {
            Log.Warning($"The upgrade button \"{name}\" was pressed but names no registered upgrade \"{m_type}\"; nothing is bought");
            SetPressable(false);
            return;
        }

        if (m_costType == CostType.VIDEO)
        {
            VideoPurchase();
        }
        else
        {
            CoinPurchase();
        }
    }

    public void PlayPressAnim()
    {
        if (HasAnimations())
        {
            m_uiAnimator!.PlayAnimation(ANIM_PRESS, SetToDefaultState);
        }
    }

    /// <summary>Refreshes the labels, the hint and the look from the upgrade manager and the bank.</summary>
    public void UpdateUI()
    {
        if (!IsUpgradeRegistered())
        {
            return;
        }

        int level = Upgrades.GetLevel(m_type);
        m_upgradeCost = Upgrades.GetCost(m_type);
        // -1 asks for the current level's price. With the default format a cost of 1234567 is
        // written 1,234,567 and then placed into the upgrade's own cost text.
        SetText(m_cost, Upgrades.GetCostFormatted(m_type, -1, string.IsNullOrEmpty(m_costValueFormat) ? DEFAULT_COST_FORMAT : m_costValueFormat));
        SetText(m_value, Upgrades.GetValueFormatted(m_type));
        // Stored levels start at 0 but players count from 1, so level 0 is shown as 1.
        SetText(m_level, LocalisedFormat.Fill(LEVEL_STRING_KEY, m_levelString, level + 1));
        bool affordable = Balance >= m_upgradeCost;
        bool atCap = IsAtLevelCap();
        if (m_FTUEUpgradeArrow != null)
        {
            int attempts = Velmora.GetInt(AFFORD_COST_KEY, 0, m_type);
            int target = Upgrades.GetAttemptsWhilstAvailableBeforeUpgradeHint(m_type);
            // With a target of 3, the third counted affordable Start brings the hint back even
            // after earlier purchases, provided the price can still be paid. A target of -1 turns
            // that rule off, leaving the last branch, which hints only until the first coin
            // purchase. While a video offer is up, the middle branch leaves the hint as it was.
            if (atCap)
            {
                EnableUpgradeHint(false);
            }
            else if (target != -1 && attempts >= target && affordable)
            {
                if (m_costType != CostType.VIDEO)
                {
                    EnableUpgradeHint(true);
                }
            }
            else
            {
                EnableUpgradeHint(affordable && !Velmora.GetBool(PURCHASED_KEY, false, m_type));
            }
        }

        // Runs after the labels are filled, because the cap look overwrites the level and cost
        // texts with "max".
        if (atCap)
        {
            SetMaxLevelVisual();
        }
        else if (m_costType == CostType.MONEY)
        {
            SetPressable(affordable);
            if (HasAnimations())
            {
                m_uiAnimator!.PlayAnimation(affordable ? ANIM_DEFAULT : ANIM_DISABLED);
            }
        }
    }

    /// <summary>Shows or hides the hint arrow; the blocker shows while every upgrade's hint does.</summary>
    public void EnableUpgradeHint(bool enable)
    {
        // Recorded before the blocker is worked out, so that AreAllHintsActive already counts this
        // button's change. Upgrades without the force flag leave the blocker untouched.
        Upgrades.SetUpgradeHintActive(m_type, enable);
        m_FTUEUpgradeArrow?.SetActive(enable);
        if (m_uiBlocker != null && Upgrades.GetForceUpdateOnHint(m_type))
        {
            m_uiBlocker.SetActive(Upgrades.AreAllHintsActive());
        }
    }

    /// <summary>The "max" look: the label reads max, the button cannot be pressed, and any offer is withdrawn.</summary>
    public void SetMaxLevelVisual()
    {
        // Back to coins first, so that no later press can reach the video path.
        m_costType = CostType.MONEY;
        string max = Velmora.GetLocalisedText(MAX_KEY) ?? "Max";
        SetText(m_level, max);
        SetText(m_cost, max);
        SetPressable(false);
        if (HasAnimations())
        {
            m_uiAnimator!.PlayAnimation(ANIM_MAX);
        }
    }

    public void SetToDefaultState()
    {
        if (HasAnimations())
        {
            // A balance equal to the price counts as affordable, matching the >= in UpdateUI.
            m_uiAnimator!.PlayAnimation(Balance < m_upgradeCost ? ANIM_DISABLED : ANIM_DEFAULT);
        }
    }

    public void SpawnPressVFX()
    {
        if (m_onPressVFX == null)
        {
            return;
        }

        GameObject vfx = Instantiate(m_onPressVFX, transform);
        vfx.SetActive(true);
        Destroy(vfx, VFX_PRESS_SPAWN_TIME);
    }

    /// <summary>True at the visible level cap, and for an upgrade the manager does not know: there is nothing to buy.</summary>
    public bool IsAtLevelCap() => !IsUpgradeRegistered() || Upgrades.IsAtLevelCap(m_type);

    /// <summary>True when the upgrade manager knows this button's upgrade (a settings document may lack its section).</summary>
    public bool IsUpgradeRegistered() => UpgradeManager.Instance is { } manager && manager.IsRegistered(m_type);

    /// <summary>
    /// Guards each use of m_uiAnimator here, which is what makes the "!" at those calls valid.
    /// </summary>
    public bool HasAnimations() => m_uiAnimator != null && m_uiAnimator.IsAlive;

    /// <summary>A draw of a whole number in [0, 100) below the upgrade's free-offer chance.</summary>
    public bool RandomVideoRewardChance() => SharedRandom.Range(0, 100) < Upgrades.GetFreeUpgradeAfterUpgradingChance(m_type);

    public void SetOrder()
    {
        // A negative order, the default in UpgradeData, leaves the button where the layout put it.
        int order = Upgrades.GetOrder(m_type);
        if (order >= 0)
        {
            transform.SetSiblingIndex(order);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // These events are static and would keep a destroyed button reachable and called, so
        // OnDestroy must remove the same two handlers.
        SimpleBank.MoneyValueChanged += OnMoneyValueChanged;
        GameplayEvents.GameStarted += OnGameStarted;
    }

    protected override void Start()
    {
        base.Start();
        m_started = true;
        if (UpgradeManager.Instance is not { } manager || !manager.IsRegistered(m_type))
        {
            Log.Warning($"The upgrade button \"{name}\" names no registered upgrade \"{m_type}\"; it cannot be pressed");
            SetPressable(false);
            return;
        }

        if (m_name != null)
        {
            m_name.text = manager.GetName(m_type) ?? string.Empty;
        }

        SetOrder();
        // A missing or empty translation is rejected, which keeps the text already in
        // m_levelString.
        if (manager.Localised && Velmora.GetLocalisedText(LEVEL_STRING_KEY) is { Length: > 0 } localised)
        {
            m_levelString = localised;
        }

        // Counted before UpdateUI, which reads this counter to decide on the hint.
        if (Balance >= manager.GetCost(m_type))
        {
            Velmora.IncrementAndSetInt(AFFORD_COST_KEY, m_type);
        }

        if (!string.IsNullOrEmpty(manager.GetCostAdLocation(m_type)))
        {
            TrySetUpVideoReward();
        }

        UpdateUI();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // False on the first enable, which comes before Start; the first refresh is left to Start,
        // once the counters and any offer are settled.
        if (m_started)
        {
            UpdateUI();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        SimpleBank.MoneyValueChanged -= OnMoneyValueChanged;
        GameplayEvents.GameStarted -= OnGameStarted;
    }

    private void TrySetUpVideoReward()
    {
        int played = Corvane.Core?.GetUseStats()?.GetNumberOfPlaysThisBoot() ?? 0;
        // Too few games this boot, or the cap, ends the check without touching the counter.
        if (played < Upgrades.GetGamesPlayedThisBootForVideoReward(m_type) || IsAtLevelCap())
        {
            return;
        }

        m_upgradeCost = Upgrades.GetCost(m_type);
        if (Balance >= m_upgradeCost)
        {
            Velmora.SetInt(UNAFFORD_COST_KEY, 0, m_type);
            return;
        }

        int unaffordable = Velmora.IncrementAndSetInt(UNAFFORD_COST_KEY, m_type);
        int target = Upgrades.GetCantAffordVideoRewardTarget(m_type);
        // With a target of 3, counts 1 and 2 bring no offer and 3 does; a negative target disables
        // the offer.
        if (target < 0 || unaffordable < target)
        {
            return;
        }

        OfferVideo();
    }

    private void OfferVideo()
    {
        if (HasAnimations())
        {
            m_uiAnimator!.PlayAnimation(ANIM_VIDEOREWARD);
        }

        m_costType = CostType.VIDEO;
        // Needed because UpdateUI disables the button when the price is out of reach, which is
        // just when an offer is made.
        SetPressable(true);
        Velmora.IncreaseRewardAdOfferedCount();
    }

    private void CoinPurchase()
    {
        // The cap is tested first so that no coins are taken there. A missing bank yields null,
        // which counts as a refusal.
        if (IsAtLevelCap() || SimpleBank.Instance?.Purchase(m_upgradeCost) != true)
        {
            SetPressable(false);
            return;
        }

        Velmora.PlayOneShotSFX(Corvane.Audio?.AudioSoundList?.UpgradeButton, 1f, 2, 1f);
        Velmora.SetInt(AFFORD_COST_KEY, 0, m_type);
        SpawnPressVFX();
        // Upgrade checks neither money nor cap, so it must come after the payment.
        Upgrades.Upgrade(m_type, false);
        Velmora.SetInt(UNAFFORD_COST_KEY, 0, m_type);
        if (!Velmora.GetBool(PURCHASED_KEY, false, m_type))
        {
            Velmora.SetBool(PURCHASED_KEY, true, m_type);
        }

        // Also reloads m_upgradeCost, so the affordability tests below use the next level's price,
        // not the one just paid.
        UpdateUI();
        bool atCap = IsAtLevelCap();
        if (HasAnimations() && !atCap)
        {
            SetToDefaultState();
        }

        // The random draw is made only once the tests before it pass. Draws run from 0 to 99, so a
        // chance of 100 succeeds each time and 0 fails each time.
        if (!atCap && Balance < m_upgradeCost && Upgrades.GetFreeUpgradeAfterUpgrading(m_type) && RandomVideoRewardChance()
            && !string.IsNullOrEmpty(Upgrades.GetCostAdLocation(m_type)))
        {
            OfferVideo();
        }
    }

    private void VideoPurchase()
    {
        if (IsAtLevelCap())
        {
            SetMaxLevelVisual();
            return;
        }

        // Only OnVideoSuccess grants the level. The other callback just refreshes, so below the
        // cap the offer stays up.
        Velmora.ShowRewardAd(Upgrades.GetCostAdLocation(m_type) ?? string.Empty, OnVideoSuccess, UpdateUI);
    }

    /// <summary>The rewarded video finished: the level is granted without coins.</summary>
    public void OnVideoSuccess()
    {
        Velmora.SetInt(UNAFFORD_COST_KEY, 0, m_type);
        if (!IsAtLevelCap())
        {
            Upgrades.Upgrade(m_type, true);
        }

        // Must precede UpdateUI, which sets pressability by price only in the MONEY state.
        m_costType = CostType.MONEY;
        UpdateUI();
        SetToDefaultState();
        SpawnPressVFX();
    }

    private void OnGameStarted()
    {
        if (!IsUpgradeRegistered())
        {
            return;
        }

        // A non-persisting offer ignored at game start loses its count, so the unaffordable Starts
        // must build up again. A persisting one keeps it and can return at the next Start.
        if (!Upgrades.GetAdPersists(m_type) && m_costType == CostType.VIDEO)
        {
            Velmora.SetInt(UNAFFORD_COST_KEY, 0, m_type);
        }
    }

    /// <summary>
    /// The passed balance is ignored; UpdateUI reads the bank itself.
    /// </summary>
    private void OnMoneyValueChanged(long balance) => UpdateUI();

    private void SetPressable(bool pressable)
    {
        if (m_button != null)
        {
            m_button.interactable = pressable;
        }
    }

    private static void SetText(Text? label, string? text)
    {
        if (label != null)
        {
            label.text = text ?? string.Empty;
        }
    }
}
