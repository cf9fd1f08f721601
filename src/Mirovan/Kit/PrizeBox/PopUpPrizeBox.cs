using System.Collections;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Run;
using VLCore.UI;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace VLGameplay;

/// <summary>
/// The prize box: nine closed chests and three keys. Each key opens one chest, which holds coins or, at
/// most once a box, the next cosmetic. With the keys gone the player may watch a rewarded video for
/// three more, twice a box; after the second video's keys the box closes by itself. Closing pays the
/// coins, unlocks and equips the cosmetic won, clears the keys and reports the visit.
/// </summary>
public class PopUpPrizeBox : PopUpBase
{
    public const string TEMPLATE_PATH = "Prefabs/Popups/PopUpPrizeBox";
    public const int MAX_REWARD_VIDEOS = 2;
    public const int NUMBER_OF_CELLS = 9;
    public const int NUMBER_OF_KEYS = 3;
    public const float TIME_BETWEEN_WIGGLES = 2.5f;
    public const int MAX_CELLS_CAN_UNLOCK = 9;
    public const float CLOSE_DELAY = 2.0f;
    public const string ANIM_DOUBLEBUTTON_INTRO = "DoubleButton-Intro";
    public const string EVENT_NAME = "prize_screen";

    private static bool s_isShowing;

    public PrizeBoxCell? m_cell;
    public PrizeBoxKeyCell? m_key;
    public Transform? m_cellGrid;
    public Transform? m_keyGrid;
    public GameObject? m_moreKeys;
    public UIAnimator? m_moreKeysAnim;
    public GameObject? m_closeButton;
    public Image? m_bestUnlock;
    public Sprite? m_bestFallback;

    private int[] m_unlocks = [];
    private List<PrizeBoxCell> m_cells = [];
    private List<PrizeBoxKeyCell> m_keys = [];
    private int m_unlockIndex;
    private int m_keyIndex = NUMBER_OF_KEYS - 1;
    private int m_numberOfRewardVideosWatched;
    private string m_clientIDOfUnlock = string.Empty;
    private int m_prizeMoney;
    private int m_cellsWaitingToOpenFinish;
    private int m_attempts = 1;
    private Routine? m_closeDelay;
    private bool m_forceCosmeticApplied;

    // Set by Config: only a box that was shown reports its close.
    private bool m_configured;

    // Set by the first close step, so a second press (or the automatic close) pays nothing twice.
    private bool m_closeStepDone;

    static PopUpPrizeBox()
    {
        StaticState.Register(() =>
        {
            s_isShowing = false;
            PopUpClosed = null;
        });
    }

    public delegate void ClosedDelegate(bool cosmeticUnlocked, long amountEarned);

    /// <summary>The box went: whether a cosmetic was won, and the coins won.</summary>
    public static event ClosedDelegate? PopUpClosed;

    public int UnlockIndex => m_unlockIndex;

    public int KeyIndex => m_keyIndex;

    public int PrizeMoney => m_prizeMoney;

    public IReadOnlyList<PrizeBoxCell> Cells => m_cells;

    public IReadOnlyList<PrizeBoxKeyCell> Keys => m_keys;

    public static bool IsShowing() => s_isShowing;

    public static void SendPopUpClosed(bool cosmeticUnlocked, long amountEarned) => PopUpClosed?.Invoke(cosmeticUnlocked, amountEarned);

    private static GameSettings.PrizeBoxSettings Settings => PrizeManager.Settings ?? new GameSettings.PrizeBoxSettings();

    /// <summary>Prepares the shown popup: the nine prizes, the best-prize picture, the chests and the keys.</summary>
    public void Config(int[] unlocks)
    {
        ArgumentNullException.ThrowIfNull(unlocks);
        m_moreKeys?.SetActive(false);
        m_closeButton?.SetActive(false);
        m_cells = [];
        m_keys = [];
        m_unlocks = unlocks;
        if (m_bestUnlock != null)
        {
            m_bestUnlock.sprite = CosmeticManager.Instance?.GetNextUnlock(true)?.displayImage ?? m_bestFallback;
        }

        for (int i = 0; i < NUMBER_OF_CELLS && m_cell != null; i++)
        {
            PrizeBoxCell cell = Instantiate(m_cell, m_cellGrid);
            cell.Config(this);
            m_cells.Add(cell);
        }

        for (int i = 0; i < NUMBER_OF_KEYS && m_key != null; i++)
        {
            m_keys.Add(Instantiate(m_key, m_keyGrid));
        }

        m_configured = true;
        s_isShowing = true;
        StartRoutine(WiggleCell());
    }

    /// <summary>
    /// The content of the chest being opened: -1 for the cosmetic (the planned opening, or the first one
    /// after <c>forceCosmeticAfterX</c> boxes without one), else the coins of this position.
    /// </summary>
    public int GetNextUnlockValue()
    {
        int n = m_unlockIndex;
        m_unlockIndex++;
        CosmeticManager? cosmetics = CosmeticManager.Instance;
        bool cosmeticLeft = cosmetics != null && cosmetics.GetNextUnlock(true) != null && !cosmetics.HasUnlockedAllItemsInCosmeticOrder();
        if (cosmeticLeft && !m_forceCosmeticApplied)
        {
            bool forced = Velmora.GetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 0) >= Settings.forceCosmeticAfterX;
            if (n == GetCosmeticUnlockIndex() || forced)
            {
                m_forceCosmeticApplied |= forced;
                return -1;
            }
        }

        return n < m_unlocks.Length ? m_unlocks[n] : 0;
    }

    /// <summary>
    /// Spends a key; a chest-open animation that plays is awaited by the offer and the automatic close.
    /// With the keys gone: the more-keys offer while fewer than two videos were watched, else the close.
    /// </summary>
    public void OpenBox(bool animationPlaying = true)
    {
        if (animationPlaying)
        {
            m_cellsWaitingToOpenFinish++;
        }

        if (m_keyIndex >= 0 && m_keyIndex < m_keys.Count)
        {
            m_keys[m_keyIndex].UseKey();
        }

        m_keyIndex--;
        if (m_keyIndex >= 0)
        {
            return;
        }

        if (m_numberOfRewardVideosWatched < MAX_REWARD_VIDEOS)
        {
            StopRoutine(m_closeDelay);
            m_closeButton?.SetActive(false);
            m_closeDelay = StartRoutine(DelayFlow(GetNoThanksDelayTime()));
        }
        else
        {
            StartRoutine(DelayClose(CLOSE_DELAY));
        }
    }

    public void OpenAnimFinished() => m_cellsWaitingToOpenFinish = Math.Max(0, m_cellsWaitingToOpenFinish - 1);

    /// <summary>The more-keys button: a rewarded video for three more keys.</summary>
    public void OnMoreKeysPressed()
    {
        Velmora.ShowRewardAd(Settings.adLocation ?? string.Empty, OnAdSuccess, OnAdFailed);
        m_closeButton?.SetActive(true);
    }

    /// <summary>The close step: the box's results are paid and saved, then the popup closes.</summary>
    public void OnClosePrizePopUpPressed()
    {
        if (m_closeStepDone)
        {
            return;
        }

        m_closeStepDone = true;
        Velmora.IncrementAndSetInt(BucketGameplaySubmodule.PRIZE_BOX_CURRENT_INDEX, null, m_unlockIndex);
        SimpleBank.Instance?.AddMoney(m_prizeMoney, "prize_box");
        if (string.IsNullOrEmpty(m_clientIDOfUnlock))
        {
            Velmora.IncrementAndSetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC);
        }
        else
        {
            Velmora.SetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN_NO_COSMETIC, 0);
            CosmeticManager.Instance?.UnlockItemWithClientID(m_clientIDOfUnlock, true);
        }

        Corvane.Analytics?.SendEvent(EVENT_NAME,
        [
            new AnalyticsHandler.Param("attempts", m_attempts),
            new AnalyticsHandler.Param("currency_earned", m_prizeMoney),
            new AnalyticsHandler.Param("cosmetic_id", m_clientIDOfUnlock),
        ]);
        Velmora.IncrementAndSetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN);
        Velmora.SetInt(BucketGameplaySubmodule.PRIZE_BOX_KEYS, 0);
        Close();
    }

    /// <summary>A key is left and fewer than nine chests are open.</summary>
    public bool CanOpenMore() => m_keyIndex >= 0 && m_unlockIndex < MAX_CELLS_CAN_UNLOCK;

    public void SetUnlockID(string unlockID) => m_clientIDOfUnlock = unlockID ?? string.Empty;

    public void AddToPrizeMoney(int money) => m_prizeMoney += money;

    /// <summary>The device back button does not close the box.</summary>
    public override bool AllowHardBackButtonPress() => false;

    protected override void OnDestroy()
    {
        if (m_configured)
        {
            SendPopUpClosed(!string.IsNullOrEmpty(m_clientIDOfUnlock), m_prizeMoney);
            s_isShowing = false;
        }

        base.OnDestroy();
        StopAllRoutines();
    }

    /// <summary>The opening (0-based, in opening order) that holds this visit's planned cosmetic; -1 without an order.</summary>
    private static int GetCosmeticUnlockIndex()
    {
        GameSettings.PrizeBoxSettings settings = Settings;
        int[]? order = settings.cosmeticUnlockOrder;
        if (order is not { Length: > 0 })
        {
            return -1;
        }

        int visits = Velmora.GetInt(BucketGameplaySubmodule.VISITS_TO_PRIZE_BOX_SCREEN, 0);
        return order[PrizeManager.WrapIndex(visits, order.Length, settings.repeatLastCosmeticUnlockOrder)];
    }

    private static float GetNoThanksDelayTime() => Settings.timeBeforeNoThanksAppears / 1000;

    private void OnAdSuccess()
    {
        m_attempts++;
        m_numberOfRewardVideosWatched++;
        m_moreKeys?.SetActive(false);
        m_closeButton?.SetActive(false);
        m_keyIndex = NUMBER_OF_KEYS - 1;
        foreach (PrizeBoxKeyCell key in m_keys)
        {
            key.ShowKey();
        }
    }

    private void OnAdFailed() => m_closeButton?.SetActive(true);

    private IEnumerator DelayFlow(float delay)
    {
        yield return new WaitUntil(() => m_cellsWaitingToOpenFinish == 0);
        ShowMoreKeysButton();
        yield return new WaitForSeconds(delay);
        m_closeButton?.SetActive(true);
    }

    private void ShowMoreKeysButton()
    {
        Velmora.IncreaseRewardAdOfferedCount();
        m_moreKeys?.SetActive(true);
        m_moreKeysAnim?.PlayAnimation(ANIM_DOUBLEBUTTON_INTRO);
    }

    private IEnumerator DelayClose(float delay)
    {
        yield return new WaitUntil(() => m_cellsWaitingToOpenFinish == 0);
        yield return new WaitForSeconds(delay);
        OnClosePrizePopUpPressed();
    }

    private IEnumerator WiggleCell()
    {
        while (true)
        {
            yield return new WaitForSeconds(TIME_BETWEEN_WIGGLES);
            m_cells.GetRandom()?.Wiggle();
        }
    }
}
