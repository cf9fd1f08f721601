/*
 * Shows one location's ad as a popup and reports what the player does with it. Init has to run
 * before Start: it binds the location to the CrossPromotion component and sets the close delay.
 * Start then plays the ad, or closes the popup when the location cannot show. Update runs the
 * delay down until the close icon replaces the timer, while a tap on the ad or on the close button
 * closes the popup and sends its own event. OnDestroy reports the ad as shown.
 */
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLAds.Ads;
using VLAudio;
using VLCore.UI;

namespace Mirovan.Ads;

/// <summary>
/// The cross-promotion interstitial popup: plays its location's current ad once and keeps the last picture; its
/// close button appears after the location's delay, counted down in whole seconds on real time.
/// </summary>
public class CrossPromotionInterstitialPopup : PopUpBase
{
    public const string DISPLAYED_EVENT = "velmora_intersitial_displayed";
    public const string CLICKED_EVENT = "velmora_intersitial_clicked";
    public const string CLOSED_EVENT = "velmora_intersitial_closed";

    public Text? m_closeButtonTimerText;
    public GameObject? m_closeButtonIconObject;
    public GameObject? m_closeButtonTimerObject;
    public CrossPromotion? m_crossPromotion;

    private string m_analyticsLocation = string.Empty;
    private float m_closeButtonTimer;
    private string? m_locationName;

    // Kept from the popup's earlier design, which muted the game and hid the banner while it was open; nothing reads them.
    protected Action? m_closedInterstitialCallback;
    protected bool m_prevStateOfBannerAds;
    protected bool m_prevStateOfSFX;
    protected bool m_prevStateOfMusic;

    public string AnalyticsLocation => m_analyticsLocation;

    public string? LocationName => m_locationName;

    public CrossPromotionInterstitialPopup Init(CrossPromotionLocation location, string analyticsLocation)
    {
        ArgumentNullException.ThrowIfNull(location);
        m_analyticsLocation = analyticsLocation ?? string.Empty;
        m_crossPromotion ??= GetComponent<CrossPromotion>();
        m_crossPromotion?.Initialize(location, null);
        // The setting is in milliseconds, so 2500 gives 2.5 seconds; a missing or non-integer
        // value gives 0, and the close button is there at once.
        m_closeButtonTimer = location.GetDelayBeforeClose();
        if (m_closeButtonTimer <= 0f)
        {
            ShowCloseButton();
        }
        else
        {
            m_closeButtonTimerObject?.SetActive(true);
            m_closeButtonIconObject?.SetActive(false);
            ShowCountdown();
        }

        m_locationName = location.Name;
        return this;
    }

    /// <summary>The tap on the promotion.</summary>
    public void PressedAdd()
    {
        m_crossPromotion?.PressedAdd();
        Close();
        SendAnalytics(CLICKED_EVENT);
    }

    /// <summary>The close button.</summary>
    public void PressedX()
    {
        Corvane.Audio?.PlaySFX(Corvane.Audio.AudioSoundList?.ButtonNegative, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        Close();
        SendAnalytics(CLOSED_EVENT);
    }

    protected override void Start()
    {
        base.Start();
        // Closes without playing or sending the displayed event when there is no location or
        // CanShow refuses, for instance at index 3 of 3 ads.
        if (m_crossPromotion?.Location is not { } location || !location.CanShow())
        {
            Close();
            return;
        }

        m_crossPromotion.PlayAd(null, Close, false);
        SendAnalytics(DISPLAYED_EVENT);
    }

    protected override void Update()
    {
        base.Update();
        // The timer object's active flag doubles as the countdown's running state, so
        // ShowCloseButton, by hiding it, also stops the counting.
        if (m_closeButtonTimerObject == null || !m_closeButtonTimerObject.activeSelf)
        {
            return;
        }

        m_closeButtonTimer -= Time.unscaledDeltaTime;
        if (m_closeButtonTimer <= 0f)
        {
            ShowCloseButton();
        }
        else
        {
            ShowCountdown();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without Init there is no stored name, so both events fall back to the standard
        // interstitial name.
        string name = m_locationName ?? CrossPromotionTypes.INTERSTITIAL;
        AdEvents.SendCrossPromotionAdShownEvent(name);
        AdEvents.SendAdShownEvent(name);
    }

    private void ShowCloseButton()
    {
        m_closeButtonTimerObject?.SetActive(false);
        m_closeButtonIconObject?.SetActive(true);
    }

    private void ShowCountdown()
    {
        if (m_closeButtonTimerText != null)
        {
            // Rounding up shows 2.5 seconds as 3 and 0.4 as 1; 0 is never displayed, since the
            // callers switch to the close icon at 0 or below.
            m_closeButtonTimerText.text = ((int)MathF.Ceiling(m_closeButtonTimer)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void SendAnalytics(string eventName) =>
        Corvane.Analytics?.SendEvent(eventName,
        [
            new AnalyticsHandler.Param("name", m_crossPromotion?.GetCurrentAdAnalyticName() ?? string.Empty),
            new AnalyticsHandler.Param("location", m_analyticsLocation),
        ]);
}
