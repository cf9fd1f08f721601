using System.Globalization;
using Mirovan.Analytics;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// Base of the interstitial, rewarded-video and banner systems: the system's provider, its share of the ads
/// on/off switch, the location of the ad in hand, the ad analytics of each step and the process-wide flag
/// that a full-screen ad is on screen. A full-screen attempt that raised <see cref="AdEvents.AdStartedShow"/>
/// ends with exactly one <see cref="AdEvents.AdShown"/> or <see cref="AdEvents.AdFailedShow"/>, which also
/// clears the ad-showing flag; one that never ends is ended as failed after the settings'
/// <see cref="AdSettings.adShowWatchdogTimeout"/> of real time.
/// </summary>
public abstract class AdSystemBase
{
    public const string VELMORA_XPROMO_ANALYTICS_NAME = "Velmora";

    /// <summary>True from the provider's report that a full-screen ad started until it ends.</summary>
    public static bool s_isAdShowing;

    protected bool m_adsEnabled = true;
    protected string? m_currentAdLocation;
    protected AdsProviderBase? m_adsProvider;

    // The attempt that raised AdStartedShow and has not raised its end yet, and its real time so far.
    private bool m_attemptOpen;
    private double m_attemptSeconds;

    static AdSystemBase()
    {
        StaticState.Register(() => s_isAdShowing = false);
    }

    protected AdSystemBase(string systemName)
    {
        SystemName = systemName;
    }

    public enum AdInteraction
    {
        SHOWN = 0,
        CLICKED = 1,
        REWARDED = 2,
        SKIPPED = 3,
        CLOSED = 4,
        FAILED = 5,
    }

    public static bool IsAdShowing => s_isAdShowing;

    public string SystemName { get; }

    public AdsProviderBase? Provider => m_adsProvider;

    public bool AdsEnabled => m_adsEnabled;

    /// <summary>Whether an attempt raised its start and has not ended yet.</summary>
    public bool IsAttemptOpen => m_attemptOpen;

    public virtual void Initialise(AdsProviderBase? adsProvider)
    {
        m_adsProvider = adsProvider;
        if (adsProvider != null)
        {
            DealProviderAd();
        }
    }

    public virtual void CoreInitialisationCompleted()
    {
    }

    public virtual void ProductsStateUpdated()
    {
    }

    public virtual void SetAdsEnabled(bool enabled) => m_adsEnabled = enabled;

    public abstract string[]? GetWaterfallFromAdsPlacementProvider(AdPlacementProviderWaterfall adsPlacementProvider);

    public abstract void DealProviderAd();

    public abstract AdSchema GetNewAdSchema(bool isXPromoAd);

    public virtual void SetAdUniqueIDToSchema(bool isXPromoAd, AdSchema adSchema)
    {
    }

    /// <summary>
    /// Gives a provider ad's schema the unique id of the impression data that the mediated provider holds pending
    /// for this system's kind of ad (<paramref name="pendingData"/>); a cross-promotion ad, or another provider,
    /// leaves the schema as it is.
    /// </summary>
    protected void SetPendingAdUniqueID(bool isXPromoAd, AdSchema adSchema, Func<AdsProviderMediated, ImpressionDataWrapper> pendingData)
    {
        if (!isXPromoAd && m_adsProvider is AdsProviderMediated mediated)
        {
            adSchema.SetAdUniqueID(pendingData(mediated).GetAdUniqueID());
        }
    }

    /// <summary>Calls the caller of an attempt back, logging what its callback throws under <paramref name="what"/>.</summary>
    protected static void CallCaller(Action callback, string what)
    {
        ArgumentNullException.ThrowIfNull(callback);
        try
        {
            callback();
        }
#pragma warning disable CA1031 // a caller's failure must not leave the attempt half ended
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Exception(e, what);
        }
    }

    /// <summary>The system's waterfall from the current settings; none without the section.</summary>
    public string[]? GetProvidersWaterfall()
    {
        AdPlacementProviderWaterfall? waterfall = Corvane.GameSettings?.GetGameSettings()?.adPlacementProviderWaterfall;
        return waterfall == null ? null : GetWaterfallFromAdsPlacementProvider(waterfall);
    }

    /// <summary>"Velmora" for a cross-promotion ad, else the provider's name; none without a provider.</summary>
    public string? GetMediatorName(bool isXPromoAd) => isXPromoAd ? VELMORA_XPROMO_ANALYTICS_NAME : m_adsProvider?.GetProviderName();

    /// <summary>Records the ad schema of one step of the ad in hand.</summary>
    public void SendOrvalisAdEvent(bool isXPromoAd, AdInteraction interaction)
    {
        AdSchema schema = GetNewAdSchema(isXPromoAd);
        SetAdUniqueIDToSchema(isXPromoAd, schema);
        switch (interaction)
        {
            case AdInteraction.SHOWN:
                schema.SetInteractionShown();
                break;
            case AdInteraction.CLICKED:
                schema.SetInteractionClicked();
                break;
            case AdInteraction.REWARDED:
                schema.SetInteractionRewarded();
                break;
            case AdInteraction.SKIPPED:
                schema.SetInteractionSkipped();
                break;
            case AdInteraction.CLOSED:
                schema.SetInteractionClosed();
                break;
            default:
                schema.SetInteractionFailed();
                break;
        }

        Corvane.Analytics?.AddEvent(schema);
    }

    public void OnAdStarted() => s_isAdShowing = true;

    public void OnAdFinished() => s_isAdShowing = false;

    /// <summary>MD5 of the id, the epoch milliseconds and a fresh random non-negative number; nothing calls it.</summary>
    public static string GenerateUniqueAdId(string? adId) =>
        Encryption.CalculateMD5Hash((adId ?? string.Empty) + TimeUtils.GetEpochTimeMills().ToString(CultureInfo.InvariantCulture)
            + SharedRandom.Range(0, int.MaxValue).ToString(CultureInfo.InvariantCulture));

    /// <summary>Counts real time of the open attempt; past the watchdog time-out the attempt is ended as failed.</summary>
    public void TickWatchdog(float unscaledSeconds)
    {
        if (!m_attemptOpen)
        {
            return;
        }

        m_attemptSeconds += unscaledSeconds;
        long timeout = Corvane.GameSettings?.GetGameSettings()?.adSettings.OrDefaults().adShowWatchdogTimeout
            ?? new AdSettings().adShowWatchdogTimeout;
        if (timeout > 0 && m_attemptSeconds * 1000d >= timeout)
        {
            Log.Warning($"{SystemName}: the ad at \"{m_currentAdLocation}\" did not end within {timeout} ms; it is ended as failed");
            OnWatchdogExpired();
        }
    }

    /// <summary>Ends an attempt that hung: the system calls its caller back and then <see cref="EndAttemptFailed"/>.</summary>
    protected abstract void OnWatchdogExpired();

    /// <summary>Raises <see cref="AdEvents.AdStartedShow"/> for a new attempt, ending one still open as failed first.</summary>
    protected void BeginAttempt()
    {
        EndAttemptFailed();
        m_attemptOpen = true;
        m_attemptSeconds = 0d;
        AdEvents.SendAdStartedShowEvent();
    }

    /// <summary>Clears the ad-showing flag and, when an attempt is open, ends it with <see cref="AdEvents.AdFailedShow"/>.</summary>
    protected void EndAttemptFailed()
    {
        OnAdFinished();
        if (!m_attemptOpen)
        {
            return;
        }

        m_attemptOpen = false;
        AdEvents.SendAdFailedShowEvent();
    }

    /// <summary>
    /// Clears the ad-showing flag and, when an attempt is open, ends it: <paramref name="before"/> (if any)
    /// and then <see cref="AdEvents.AdShown"/> with the location.
    /// </summary>
    protected void EndAttemptShown(string location, Action<string>? before = null)
    {
        OnAdFinished();
        RaiseAttemptShown(location, before);
    }

    /// <summary>
    /// Ends an open attempt with <paramref name="before"/> (if any) and then <see cref="AdEvents.AdShown"/>, leaving the
    /// ad-showing flag as it is: a system whose listeners must still see the ad on screen clears it afterwards.
    /// </summary>
    protected void RaiseAttemptShown(string location, Action<string>? before = null)
    {
        if (!m_attemptOpen)
        {
            return;
        }

        m_attemptOpen = false;
        before?.Invoke(location);
        AdEvents.SendAdShownEvent(location);
    }

    /// <summary>An ad reported on screen without an open attempt (after its attempt ended): it opens one, so its end pairs.</summary>
    protected void EnsureAttemptForShowingAd()
    {
        if (!m_attemptOpen)
        {
            m_attemptOpen = true;
            m_attemptSeconds = 0d;
            AdEvents.SendAdStartedShowEvent();
        }
    }
}
