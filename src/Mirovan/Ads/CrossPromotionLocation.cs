using System.Collections;
using Mirovan.Engine.Core;
using Mirovan.Foundation;
using VLCore.Utils;
using VLCore.WebResources;
using VLServer.Requests;

namespace Mirovan.Ads;

/// <summary>
/// One cross-promotion location: its ads in the server's order, its settings document and its rotation state and
/// pacing counters, kept in the cross-promotion save bucket under the location's name.
/// </summary>
public class CrossPromotionLocation
{
    public const string EXTRAPARAM_BOOTSBETWEEN = "bootsBetween";
    public const string EXTRAPARAM_BOOTSBEFOREFIRST = "bootsBeforeFirst";
    public const string EXTRAPARAM_ADSBETWEEN = "adsBetween";
    public const string EXTRAPARAM_ADSBEFOREFIRST = "adsBeforeFirst";
    public const string EXTRAPARAM_MINIMUMADSBEFOREPERSESSION = "minimumAdsBeforePerSession";
    public const string EXTRAPARAM_TIMEBEFORE = "timeBefore";
    public const string EXTRAPARAM_COOLDOWN = "coolDown";
    public const string EXTRAPARAM_DELAYBEFORECLOSE = "delayBeforeClose";
    public const string EXTRAPARAM_LOOPLIST = "loopList";

    private static string s_contentBaseURL = WebResourcesManager.DEFAULT_CONTENT_BASE_URL;

    private readonly List<CrossPromotionAd> m_ads;
    private readonly CrossPromotionLocationInfo m_locationInfo;
    private readonly string m_name;
    private readonly CrossPromotionCache m_cache;
    private CrossPromotionAd? m_currentAd;
    private int m_index;
    private bool s_hasCounterIncreased;
    private bool s_canShowCrossPromotionBootsBetween;
    private int s_adsThisSession;

    static CrossPromotionLocation()
    {
        StaticState.Register(() => s_contentBaseURL = WebResourcesManager.DEFAULT_CONTENT_BASE_URL);
    }

    public CrossPromotionLocation(string name, CrossPromotionLocationInfo info, List<CrossPromotionAd> ads, CrossPromotionCache cache)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(ads);
        ArgumentNullException.ThrowIfNull(cache);
        m_name = name;
        m_locationInfo = info;
        m_ads = ads;
        m_cache = cache;
    }

    /// <summary>The maker's content server, put before every backup image path; an address ending in "/".</summary>
    public static string ContentBaseURL
    {
        get => s_contentBaseURL;
        set => s_contentBaseURL = value ?? throw new ArgumentNullException(nameof(value));
    }

    public int AdsCount => m_ads.Count;

    public bool ShowAds => m_locationInfo.showAds;

    public bool Muted => m_locationInfo.mute;

    public string Name => m_name;

    public int Index => m_index;

    public CrossPromotionLocationInfo Info => m_locationInfo;

    private static Corvane.CoreAccess? Core => Corvane.Core;

    /// <summary>Restores the rotation index, checks whether the ad list or the day expired it, and caches the current video.</summary>
    public void Init()
    {
        m_index = Core?.GetInt(BucketCrossPromotion.PROMOTION_INDEX, 0, m_name) ?? m_index;
        if (GetBoolParam(EXTRAPARAM_LOOPLIST) && m_index >= m_ads.Count)
        {
            m_index = 0;
        }

        Core?.SetInt(BucketCrossPromotion.PROMOTION_INDEX, m_index, m_name);
        CheckExpiry();
        if (IsIndexInLimits())
        {
            m_currentAd ??= m_ads[m_index];
            m_cache.CacheVideo(m_currentAd.videoUrl);
        }
    }

    public void AddAd(CrossPromotionAd ad) => m_ads.Add(ad);

    public void ClearAds() => m_ads.Clear();

    public CrossPromotionAd? GetAd() => m_currentAd;

    public bool IsEmptyAd() => m_currentAd?.status == CrossPromotionAd.EMPTY_STATUS;

    public int GetLoopCount() => m_currentAd?.loopCount ?? 0;

    public long GetTimer() => m_currentAd?.timer ?? 0;

    public string? GetActionUrl() => m_currentAd?.actionUrl;

    public string? GetVideoPath() => string.IsNullOrEmpty(m_currentAd?.videoUrl) ? null : m_cache.GetCachedVideo(m_currentAd.videoUrl);

    /// <summary>The backup still image on the maker's content server, or none.</summary>
    public string? GetImage() =>
        string.IsNullOrEmpty(m_currentAd?.backupImageUrl) ? null : s_contentBaseURL + m_currentAd.backupImageUrl;

    public void UpdateAd()
    {
        if (IsIndexInLimits())
        {
            m_currentAd = m_ads[m_index];
        }
    }

    /// <summary>Moves the rotation on (wrapping when "loopList" is set) and stores the index.</summary>
    public int BumpIndex()
    {
        m_index++;
        if (GetBoolParam(EXTRAPARAM_LOOPLIST) && m_index >= m_ads.Count)
        {
            m_index = 0;
        }

        Core?.SetInt(BucketCrossPromotion.PROMOTION_INDEX, m_index, m_name);
        return m_index;
    }

    /// <summary>Starts the download of the next ad's video, so downloads run one ad ahead of playback.</summary>
    public void CacheNext()
    {
        int next = m_index + 1;
        if (next >= m_ads.Count && GetBoolParam(EXTRAPARAM_LOOPLIST))
        {
            next = 0;
        }

        if (next < m_ads.Count)
        {
            m_cache.CacheVideo(m_ads[next].videoUrl);
        }
    }

    public bool IsIndexInLimits() => m_index >= 0 && m_index < m_ads.Count;

    public int GetIntParam(string key) => m_locationInfo.GetParam(key, 0);

    public bool GetBoolParam(string key) => m_locationInfo.GetParam(key, false);

    public bool CanShow() => m_ads.Count > 0 && ShowAds && IsIndexInLimits();

    public bool CanShow_TimeBefore() => Time.realtimeSinceStartup * 1000f > GetIntParam(EXTRAPARAM_TIMEBEFORE);

    public float GetDelayBeforeClose() => GetIntParam(EXTRAPARAM_DELAYBEFORECLOSE) / 1000f;

    /// <summary>
    /// Boot pacing, stepped at most once per process: "bootsBeforeFirst" launches pass before the first show, then
    /// "bootsBetween" launches between two shows.
    /// </summary>
    public bool CanShow_BootsBetween()
    {
        if (s_hasCounterIncreased)
        {
            return s_canShowCrossPromotionBootsBetween;
        }

        bool answer = false;
        int counter = Core?.GetInt(BucketCrossPromotion.CROSSPROMO_BOOT_COUNTER, 0, m_name) ?? 0;
        bool first = Core?.GetBool(BucketCrossPromotion.CROSSPROMO_BOOT_FIRST, false, m_name) ?? false;
        int limit = GetIntParam(first ? EXTRAPARAM_BOOTSBETWEEN : EXTRAPARAM_BOOTSBEFOREFIRST);
        if (counter < limit)
        {
            counter++;
        }
        else
        {
            if (!first)
            {
                Core?.SetBool(BucketCrossPromotion.CROSSPROMO_BOOT_FIRST, true, m_name);
            }

            answer = true;
            counter = 0;
        }

        Core?.SetInt(BucketCrossPromotion.CROSSPROMO_BOOT_COUNTER, counter, m_name);
        s_hasCounterIncreased = true;
        s_canShowCrossPromotionBootsBetween = answer;
        return answer;
    }

    /// <summary>Interstitial-count pacing: passes once enough other interstitials were counted, and resets the count.</summary>
    public bool CanShow_AdsBetween()
    {
        int counter = Core?.GetInt(BucketCrossPromotion.CROSSPROMO_ADD_COUNTER, 0, m_name) ?? 0;
        if (Core?.GetBool(BucketCrossPromotion.CROSSPROMO_ADD_FIRST, false, m_name) ?? false)
        {
            if (counter < GetIntParam(EXTRAPARAM_ADSBETWEEN) || s_adsThisSession < GetIntParam(EXTRAPARAM_MINIMUMADSBEFOREPERSESSION))
            {
                return false;
            }
        }
        else
        {
            if (counter < GetIntParam(EXTRAPARAM_ADSBEFOREFIRST))
            {
                return false;
            }

            Core?.SetBool(BucketCrossPromotion.CROSSPROMO_ADD_FIRST, true, m_name);
        }

        Core?.SetInt(BucketCrossPromotion.CROSSPROMO_ADD_COUNTER, 0, m_name);
        return true;
    }

    public void IncreaseAdsBetweenCounter()
    {
        int counter = Core?.GetInt(BucketCrossPromotion.CROSSPROMO_ADD_COUNTER, 0, m_name) ?? 0;
        Core?.SetInt(BucketCrossPromotion.CROSSPROMO_ADD_COUNTER, counter + 1, m_name);
        s_adsThisSession++;
    }

    /// <summary>
    /// A changed ad list, or a new local day with "daily_reset", stores index 0; the index in memory keeps its value
    /// until the next <see cref="Init"/>.
    /// </summary>
    private void CheckExpiry()
    {
        var tables = new ArrayList(m_ads.Count);
        foreach (CrossPromotionAd ad in m_ads)
        {
            tables.Add(ad.GenerateHashTable(false));
        }

        string hash = Encryption.CalculateMD5Hash(JSON.JsonEncode(tables) ?? string.Empty);
        string? stored = Core?.GetString(BucketCrossPromotion.PROMOTION_HASH, string.Empty, m_name);
        bool expired = hash != stored || (m_locationInfo.dailyReset && IsNewDay());
        if (expired)
        {
            Core?.SetString(BucketCrossPromotion.PROMOTION_HASH, hash, m_name);
            Core?.SetInt(BucketCrossPromotion.PROMOTION_INDEX, 0, m_name);
        }
    }

    private bool IsNewDay()
    {
        int today = TimeUtils.GetLocalDayOfYear();
        int stored = Core?.GetInt(BucketCrossPromotion.PROMOTION_DAY, -1, m_name) ?? -1;
        if (stored == today)
        {
            return false;
        }

        Core?.SetInt(BucketCrossPromotion.PROMOTION_DAY, today, m_name);
        return stored != -1;
    }
}
