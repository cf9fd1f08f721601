using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Engine.Device;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLAds.Ads;
using VLCore.UI;
using VLCore.Utils;
using VLGameSettings.GameSettings;

namespace Mirovan.Consent;

/// <summary>
/// The consent service. It decides whether the player is in the consent region, keeps the player's answer
/// for the consent version and the device's ad-tracking state in the "GDPR" bucket, shows the consent popup
/// when an answer is due, keeps the server's consent record in step with the stored answers, and publishes
/// the can-track decision through <see cref="GDPREvents"/> and to the engine's usage-analytics switches.
/// </summary>
public class GDPRManager
{
    /// <summary>The consent id under which the device's ad-tracking state is kept.</summary>
    public const string DEVICE_CONSENT = "device_constent";

    public const string STATUS_CONSENTED = "consented";
    public const string STATUS_REFUSED = "refused";
    public const string STATUS_ADMIN_REVOKED = "admin_revoked";
    public const string PREFS_GDPR_NEVER_ASKED = "prefs_gdpr_never_asked";

    /// <summary>Seconds of game time between the can-track event and its delayed repetition.</summary>
    public const float DELAYED_CAN_TRACK_SECONDS = 2f;

    public interface IDelegate
    {
        GDPRData? GetGDPRData();

        GameObject? GetGDPRPopUpPrefab();
    }

    protected IDelegate? m_delegate;
    protected GDPRData? m_data;
    protected GDPRServer? m_server;
    protected GDPRConsentRecord? m_record;
    protected bool m_popupShown;
    protected bool m_trackingEnabled;
    protected bool m_constentGiven;
    protected bool m_euCountry;
    protected bool m_hasGameSettings;
    protected string m_anonymous_idfa = string.Empty;
    protected bool m_gdpr_never_asked = true;
    protected AdsManager? m_adsManager;

    public IDelegate? Delegate => m_delegate;

    /// <summary>The consent asset taken from the delegate, none without one.</summary>
    public GDPRData? Data => m_data;

    public GDPRConsentRecord? Record => m_record;

    public bool IsInConsentRegion => m_euCountry;

    public bool TrackingEnabled => m_trackingEnabled;

    /// <summary>The decision last published: outside the region, or tracking allowed and consent given.</summary>
    public bool CanTrack => !m_euCountry || (m_trackingEnabled && m_constentGiven);

    public virtual void Initialise(IDelegate? myDelegate)
    {
        m_gdpr_never_asked = (DeviceServices.Current?.Preferences.GetInt(PREFS_GDPR_NEVER_ASKED, 0) ?? 0) != 1;
        m_delegate = myDelegate;
        m_server = new GDPRServer();
        GameSettingsEvents.GameSettingsUpdated += OnGameSettingsUpdated;
        DeviceSettings.IDFAReceived += OnIDFAReceived;
        DecideRegion();
        RequestAdvertisingIdentifier();
        if (m_delegate != null)
        {
            SetData(m_delegate.GetGDPRData());
            VLLoadEvents.LoadScreenClosedEvent += OnLoadScreenClosed;
        }
    }

    /// <summary>True outside the region; false without a consent asset; else whether an answer is stored for its version.</summary>
    public bool HasAnsweredGDPR()
    {
        if (!m_euCountry)
        {
            return true;
        }

        return m_data != null && (Corvane.Core?.GetInt(BucketGDPR.AGREED, -1, m_data.version) ?? -1) != -1;
    }

    /// <summary>False while consent is switched off; true without a consent asset; else the stored answer.</summary>
    public bool HasGivenConsent()
    {
        if (!(Settings?.gdpr?.enabled ?? false))
        {
            return false;
        }

        return m_data == null || ReadAnswer(m_data.version);
    }

    /// <summary>True outside the region or once the popup has closed.</summary>
    public bool WasConsentAsked() => !m_euCountry || !m_gdpr_never_asked;

    public string GetAnonIDFA() => m_anonymous_idfa;

    public bool HasMetBootAndSessionRequirements() => true;

    /// <summary>Keeps a reference to the ads service; the consent decision reaches it through the delayed can-track event.</summary>
    public void SetAdsManager(AdsManager? adsManager) => m_adsManager = adsManager;

    /// <summary>The consent record that came with the player's document, or none; reconciled once settings have arrived.</summary>
    public void SetConsentRecord(GDPRConsentRecord? record)
    {
        m_record = record;
        if (m_hasGameSettings)
        {
            Reconcile();
        }
    }

    /// <summary>On resume (with a delegate) the advertising id is asked for again and the popup rule is checked.</summary>
    public virtual void DoOnApplicationPause(bool pause)
    {
        if (pause || m_delegate == null)
        {
            return;
        }

        RequestAdvertisingIdentifier();
        CheckGPDR();
    }

    /// <summary>Not shown yet in this process, a consent asset, consent switched on, in the region and no answer stored.</summary>
    public bool IsItTimeForGPDR() =>
        !m_popupShown
        && m_data != null
        && (Settings?.gdpr?.enabled ?? false)
        && m_euCountry
        && (Corvane.Core?.GetInt(BucketGDPR.AGREED, -1, m_data.version) ?? -1) == -1;

    /// <summary>Shows the consent popup when it is due and the delegate has its template.</summary>
    public void CheckGPDR()
    {
        if (!IsItTimeForGPDR() || m_delegate?.GetGDPRPopUpPrefab() is not { } template)
        {
            return;
        }

        PopUpGDPR? popUp = PopUpBase.ShowPopup<PopUpGDPR>(template, PopupClosed);
        if (popUp == null)
        {
            return;
        }

        popUp.Configure(m_data!);
        m_popupShown = true;
    }

    /// <summary>The engine's advertising-id answer: the tracking state is stored when it changed, then can-track is published.</summary>
    public void GotAdvertisingIdentifier(string advertisingId, bool trackingEnabled, string error)
    {
        string id = advertisingId ?? string.Empty;
        m_trackingEnabled = id.Any(c => c != '0' && c != '-');
        if (!m_trackingEnabled)
        {
            id = TimeUtils.GetEpochTimeMills().ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        m_anonymous_idfa = Encryption.CalculateMD5Hash(id);
        int stored = Corvane.Core?.GetInt(BucketGDPR.AGREED, -1, DEVICE_CONSENT) ?? -1;
        if (stored == -1 || (stored == 1) != m_trackingEnabled)
        {
            Corvane.Core?.SetBool(BucketGDPR.AGREED, m_trackingEnabled, DEVICE_CONSENT);
            Corvane.Core?.SetLong(BucketGDPR.TIME_AGREED, TimeUtils.GetEpochTimeMills(), DEVICE_CONSENT);
            Corvane.Core?.SaveBucketData();
        }

        Recompute();
    }

    /// <summary>The popup has closed: the player counts as asked and the answer is read again.</summary>
    public void PopupClosed()
    {
        DeviceServices.Current?.Preferences.SetInt(PREFS_GDPR_NEVER_ASKED, 1);
        m_gdpr_never_asked = false;
        if (m_data != null)
        {
            m_constentGiven = ReadAnswer(m_data.version);
        }

        Recompute();
    }

    private static GameSettings? Settings => Corvane.GameSettings?.GetGameSettings();

    private static bool ReadAnswer(string version) => Corvane.Core?.GetBool(BucketGDPR.AGREED, false, version) ?? false;

    private void SetData(GDPRData? data)
    {
        m_data = data;
        if (m_data != null)
        {
            m_constentGiven = ReadAnswer(m_data.version);
            Recompute();
        }
    }

    /// <summary>An empty region counts as in the region; otherwise the upper-cased code must be in the settings' list.</summary>
    private void DecideRegion()
    {
        string region = Corvane.Core?.DeviceGetRegion() ?? string.Empty;
        if (string.IsNullOrEmpty(region))
        {
            m_euCountry = true;
            return;
        }

        string[] countries = Settings?.gdpr?.euCountries ?? new VLGameSettings.GameSettings.GDPR().euCountries ?? [];
        string code = region.Trim().ToUpperInvariant();
        m_euCountry = countries.Any(c => string.Equals(c?.Trim(), code, StringComparison.OrdinalIgnoreCase));
    }

    private void RequestAdvertisingIdentifier() =>
        VendorServices.current.advertisingIdentifier.RequestAdvertisingIdentifierAsync(GotAdvertisingIdentifier);

    private void OnIDFAReceived(bool trackingEnabled) => RequestAdvertisingIdentifier();

    private void OnLoadScreenClosed()
    {
        VLLoadEvents.LoadScreenClosedEvent -= OnLoadScreenClosed;
        VLIDFASettings? idfa = Settings?.idfaSettings;
        if (idfa == null || !(idfa.enabled && idfa.delayGDPRshow))
        {
            CheckGPDR();
        }
    }

    private void OnGameSettingsUpdated()
    {
        m_server?.UpdateGDPRAgreed(DEVICE_CONSENT, m_trackingEnabled,
            Corvane.Core?.GetLong(BucketGDPR.TIME_AGREED, 0, DEVICE_CONSENT) ?? 0);
        DecideRegion();
        m_hasGameSettings = true;
        if (m_record != null)
        {
            Reconcile();
        }
        else
        {
            Recompute();
        }
    }

    /// <summary>Compares the stored answer and the device state with the record and uploads what the server lacks.</summary>
    private void Reconcile()
    {
        if (m_data == null)
        {
            return;
        }

        m_constentGiven = ReadAnswer(m_data.version);
        long answerTime = Corvane.Core?.GetLong(BucketGDPR.TIME_AGREED, 0, m_data.version) ?? 0;
        long deviceTime = Corvane.Core?.GetLong(BucketGDPR.TIME_AGREED, 0, DEVICE_CONSENT) ?? 0;
        CompareWithRecord(m_data.version, m_constentGiven, answerTime);
        CompareWithRecord(DEVICE_CONSENT, m_trackingEnabled, deviceTime);
        m_constentGiven = ReadAnswer(m_data.version);
        Recompute();
    }

    private void CompareWithRecord(string consentId, bool value, long time)
    {
        if (m_record == null)
        {
            m_server?.UpdateGDPRAgreed(consentId, value, time);
            return;
        }

        bool matched = false;
        bool serverValue = false;
        foreach (GDPRConsentRecord.Element? element in m_record.consents ?? [])
        {
            if (element == null || element.consentID != consentId)
            {
                continue;
            }

            matched = true;
            switch (element.status)
            {
                case STATUS_CONSENTED:
                    serverValue = true;
                    break;
                case STATUS_REFUSED:
                    serverValue = false;
                    break;
                case STATUS_ADMIN_REVOKED:
                    Corvane.Core?.SetBool(BucketGDPR.AGREED, false, consentId);
                    Corvane.Core?.SetLong(BucketGDPR.TIME_AGREED, 0, consentId);
                    Corvane.Core?.SaveBucketData();
                    serverValue = false;
                    value = false;
                    break;
            }

            if (serverValue != value && element.deviceTime < time)
            {
                m_server?.UpdateGDPRAgreed(consentId, value, time);
            }
        }

        if (!matched)
        {
            m_server?.UpdateGDPRAgreed(consentId, value, time);
        }
    }

    /// <summary>Publishes can-track at once and, from the shared routine runner, again after 2 s of game time.</summary>
    private void Recompute()
    {
        bool canTrack = CanTrack;
        GDPREvents.SendGDPRCanTrackEvent(canTrack);
        CoroutineHelper? runner = CoroutineHelper.Instance;
        if (runner != null)
        {
            runner.Run(SendDelayed(canTrack));
        }

        EngineUsageAnalytics engine = VendorServices.current.usageAnalytics;
        TrySet(() => engine.enabled = canTrack);
        TrySet(() => engine.deviceStatsEnabled = canTrack);
        TrySet(() => engine.limitUserTracking = !canTrack);
        TrySet(() => engine.performanceReportingEnabled = canTrack);
    }

    private static IEnumerator SendDelayed(bool canTrack)
    {
        yield return new WaitForSeconds(DELAYED_CAN_TRACK_SECONDS);
        GDPREvents.SendDelayedGDPRCanTrackEvent(canTrack);
    }

    private static void TrySet(Action set)
    {
        try
        {
            set();
        }
        catch (Exception e)
        {
            // A device that refuses a switch keeps its own setting; the decision still reaches ads.
            Log.Info("The engine's usage-analytics switch was not changed: " + e.Message);
        }
    }
}
