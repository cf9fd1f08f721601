using System.Globalization;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using Mirovan.Game.Screens;
using VLCore.UI;
using VLGameSettings.GameSettings;

namespace VLGameplay;

/// <summary>
/// Pays the player for time away: the whole minutes away times the earnings per minute (rounded half to
/// even), shown after the currency symbol. The reward row offers to collect it or to double or triple it
/// with a rewarded video: any press pays the plain amount at once, restarts the away clock and closes the
/// popup, and a video that finishes later pays the extra then. Closing the popup with the back button
/// also pays the plain amount, so an offer is never lost and the next absence is offered again. Without
/// a row (or its settings) a plain continue button collects.
/// </summary>
public class OfflineEarningsPopUp : PopUpBase
{
    public const string CONTEXT = "offline_earnings";
    public const string COLLECTED_EVENT = "offline_earnings_collected";
    public const string INTERACTION_CONTEXT = "reward_offline_earnings";

    private static bool s_isShowing;

    public Text? m_amountUI;
    public string m_earnedAmountFormat = "#,##0";
    public VideoEarningsButtons? m_earningsButtons;
    public int m_amount;
    public string m_symbol = "$";

    /// <summary>The plain continue button, shown only when the reward row is not in use.</summary>
    public GameObject? m_continueButton;

    // Set once the plain amount is paid, so a close after a collect pays nothing more.
    private bool m_paid;

    static OfflineEarningsPopUp()
    {
        StaticState.Register(() => s_isShowing = false);
    }

    public static bool IsShowing => s_isShowing;

    /// <summary>
    /// The coins for an absence: whole minutes away × earnings per minute rounded half to even, in 64
    /// bits and kept within 0..<see cref="int.MaxValue"/> (a negative or unreadable rate pays 0).
    /// </summary>
    public static int Amount(int secondsAway, float earningsPerMinute)
    {
        double rate = Math.Round((double)earningsPerMinute, MidpointRounding.ToEven);
        if (double.IsNaN(rate) || rate <= 0 || secondsAway < 60)
        {
            return 0;
        }

        long perMinute = rate >= int.MaxValue ? int.MaxValue : (long)rate;
        return (int)Math.Min(perMinute * (secondsAway / 60), int.MaxValue);
    }

    /// <summary>Sets the amount for <paramref name="secondsAway"/> at <paramref name="earningsPerMinute"/> and shows it.</summary>
    public void Configure(int secondsAway, float earningsPerMinute, GameSettings.VideoRewardButtonSettings? settings = null)
    {
        m_amount = Amount(secondsAway, earningsPerMinute);
        if (m_amountUI != null)
        {
            m_amountUI.text = m_symbol + m_amount.ToString(m_earnedAmountFormat, CultureInfo.InvariantCulture);
        }

        s_isShowing = true;
        bool row = settings != null && m_earningsButtons != null;
        m_earningsButtons?.gameObject.SetActive(row);
        m_continueButton?.SetActive(!row);
        if (row)
        {
            m_earningsButtons!.Config(m_amount, settings, OnButtonSelection, OnVideoSuccess);
        }

        Action? closed = m_closedcallback;
        m_closedcallback = () =>
        {
            PayPlainAmount();
            closed?.Invoke();
        };
    }

    /// <summary>A press in the reward row: the plain amount is paid at once, whatever was pressed, and the popup closes.</summary>
    public void OnButtonSelection(VideoEarningsButtons.ButtonTypePressed type)
    {
        PayPlainAmount();
        LockRow();
        Close();
    }

    /// <summary>The reward row's completion: pays the extra beyond the plain amount and reports the choice.</summary>
    public void OnVideoSuccess(VideoEarningsButtons.ButtonTypePressed type, int multiplier)
    {
        SimpleBank.Instance?.AddMoney((long)m_amount * (multiplier - 1), CONTEXT);
        SendCollected(type, (int)Math.Min((long)m_amount * multiplier, int.MaxValue));
    }

    /// <summary>The plain continue button; a press after the amount was paid (during the outro, say) does nothing.</summary>
    public void OnContinueButtonPressed()
    {
        if (m_paid)
        {
            return;
        }

        PayPlainAmount();
        Close();
        SendCollected(VideoEarningsButtons.ButtonTypePressed.COLLECT, m_amount);
    }

    protected override void Awake()
    {
        base.Awake();
        s_isShowing = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        s_isShowing = false;
    }

    private static void SendCollected(VideoEarningsButtons.ButtonTypePressed type, int amount)
    {
        string choice = type switch
        {
            VideoEarningsButtons.ButtonTypePressed.COLLECT => "collect",
            VideoEarningsButtons.ButtonTypePressed.DOUBLE => "double",
            VideoEarningsButtons.ButtonTypePressed.TRIPLE => "triple",
            _ => string.Empty,
        };
        Corvane.Analytics?.SendEvent(COLLECTED_EVENT,
            [new AnalyticsHandler.Param("amount", amount), new AnalyticsHandler.Param("choice", choice)]);
        PlayerInteractionSchema.InteractionAction action = type switch
        {
            VideoEarningsButtons.ButtonTypePressed.DOUBLE => PlayerInteractionSchema.InteractionAction.DOUBLE,
            VideoEarningsButtons.ButtonTypePressed.TRIPLE => PlayerInteractionSchema.InteractionAction.TRIPLE,
            _ => PlayerInteractionSchema.InteractionAction.COLLECT,
        };
        Corvane.Analytics?.AddEvent(new PlayerInteractionSchema(INTERACTION_CONTEXT, action, amount));
    }

    // The row stays on screen while the popup plays its outro: a second press there would collect or ask
    // for a video again after the amount was paid, so its buttons stop taking presses. A video already
    // requested still pays its extra when it finishes.
    private void LockRow()
    {
        if (m_earningsButtons is { } row)
        {
            row.m_collectButton.SetButtonInteractable(false);
            row.m_doubleButton.SetButtonInteractable(false);
            row.m_tripleButton.SetButtonInteractable(false);
        }
    }

    // Restarts the away clock, pays the plain amount once and lets the manager offer the next absence.
    private void PayPlainAmount()
    {
        s_isShowing = false;
        if (m_paid)
        {
            return;
        }

        m_paid = true;
        UpgradeManager.Instance?.ResetOfflineTime();
        SimpleBank.Instance?.AddMoney(m_amount, CONTEXT);
    }
}
