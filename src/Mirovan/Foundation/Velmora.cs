/*
 * Gives game code static calls for stored values, settings, texts, analytics, ads, audio, haptics
 * and popups, and keeps no state of its own between calls. A call looks up its access object on
 * Corvane afresh, so it takes effect once that object is registered, while a call made earlier is
 * dropped and not replayed. Stored values go through typed getters and setters, with Save as a
 * separate step. The rewarded ad has the longest path: ShowRewardAd checks the connection,
 * requests the video and hands its result to OnRewardAdResult, which grants the reward or shows a
 * popup.
 */
using Mirovan.Analytics;
using VLAds.Ads;
using VLAudio;
using VLHaptics.Haptics;
using VLLocalisation.Localisation;

namespace Mirovan.Foundation;

/// <summary>
/// The static facade through which game code uses the SDK in one line. Every operation forwards to an access
/// object of <see cref="Corvane"/>; before that access object is registered an operation does nothing and
/// answers the given default, false or none.
/// </summary>
public static class Velmora
{
    /// <summary>
    /// Key of the popup text for a rewarded video that ends as Failed; the offline popups pass no
    /// text of their own.
    /// </summary>
    private const string NO_AD_TO_SHOW_KEY = "PopupNoConnection.NoAdToShow";

    /// <summary>
    /// The conditional call gives null only when Core is missing, so a 0 that Core answers is
    /// returned as it is and not replaced by the default.
    /// </summary>
    public static int GetInt(string bucketKey, int defaultValue, string? subKey = null) =>
        Corvane.Core?.GetInt(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static float GetFloat(string bucketKey, float defaultValue, string? subKey = null) =>
        Corvane.Core?.GetFloat(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static bool GetBool(string bucketKey, bool defaultValue, string? subKey = null) =>
        Corvane.Core?.GetBool(bucketKey, defaultValue, subKey) ?? defaultValue;

    public static long GetLong(string bucketKey, long defaultValue, string? subKey = null) =>
        Corvane.Core?.GetLong(bucketKey, defaultValue, subKey) ?? defaultValue;

    /// <summary>
    /// Unlike the number getters, the default also stands in when Core itself answers null, so the
    /// result is null only if the caller passes a null default.
    /// </summary>
    public static string GetString(string bucketKey, string defaultValue, string? subKey = null) =>
        Corvane.Core?.GetString(bucketKey, defaultValue, subKey) ?? defaultValue;

    /// <summary>
    /// Only hands the value to Core. The setters here do not call Save, so a caller that needs the
    /// value written out at once calls it afterwards.
    /// </summary>
    public static void SetInt(string bucketKey, int value, string? subKey = null) =>
        Corvane.Core?.SetInt(bucketKey, value, subKey);

    public static void SetFloat(string bucketKey, float value, string? subKey = null) =>
        Corvane.Core?.SetFloat(bucketKey, value, subKey);

    public static void SetBool(string bucketKey, bool value, string? subKey = null) =>
        Corvane.Core?.SetBool(bucketKey, value, subKey);

    public static void SetLong(string bucketKey, long value, string? subKey = null) =>
        Corvane.Core?.SetLong(bucketKey, value, subKey);

    public static void SetString(string bucketKey, string value, string? subKey = null) =>
        Corvane.Core?.SetString(bucketKey, value, subKey);

    /// <summary>Reads the integer (default 0), adds <paramref name="increment"/>, stores and answers the sum.</summary>
    public static int IncrementAndSetInt(string bucketKey, string? subKey = null, int increment = 1)
    {
        // With 4 stored and an increment of 1, this stores and answers 5. Without Core the read
        // gives 0 and the write is dropped, so each such call answers just the increment.
        int value = GetInt(bucketKey, 0, subKey) + increment;
        SetInt(bucketKey, value, subKey);
        return value;
    }

    /// <summary>
    /// The fallback is a new empty list that belongs to the caller; adding to it stores nothing
    /// until it is passed to SetList.
    /// </summary>
    public static List<T> GetList<T>(string bucketKey, string? subKey = null) =>
        Corvane.Core?.GetList<T>(bucketKey, subKey) ?? new List<T>();

    public static void SetList<T>(string bucketKey, List<T> value, string? subKey = null) =>
        Corvane.Core?.SetList(bucketKey, value, subKey);

    public static Dictionary<TKey, TValue> GetDictionary<TKey, TValue>(string bucketKey, string? subKey = null)
        where TKey : notnull =>
        Corvane.Core?.GetDictionary<TKey, TValue>(bucketKey, subKey) ?? new Dictionary<TKey, TValue>();

    public static void SetDictionary<TKey, TValue>(string bucketKey, Dictionary<TKey, TValue> value,
        string? subKey = null)
        where TKey : notnull =>
        Corvane.Core?.SetDictionary(bucketKey, value, subKey);

    /// <summary>Writes every changed bucket and flushes the preferences.</summary>
    public static void Save() => Corvane.Core?.SaveBucketData();

    public static VLGameSettings.GameSettings.GameSettings? GetGameSettings() =>
        Corvane.GameSettings?.GetGameSettings();

    /// <summary>The default settings document (the shipped one), for sections the current document lacks.</summary>
    public static VLGameSettings.GameSettings.GameSettings? GetDefaultGameSettings() =>
        Corvane.GameSettings?.GetDefaultGameSettings();

    public static string? GetLocalisedText(string key) => Corvane.Localisation?.GetLocalisedString(key);

    /// <summary>
    /// The localised text used as a composite format string filled with <paramref name="formatting"/>; a text
    /// with a broken placeholder is answered as it stands.
    /// </summary>
    public static string? GetLocalisedText(string key, params object[] formatting)
    {
        // With a single argument the compiler prefers the overload without params, so this is a
        // plain lookup and not a call of this method to itself.
        string? text = GetLocalisedText(key);
        if (text == null)
        {
            return null;
        }

        return LocalisedFormat.Fill(key, text, formatting);
    }

    public static void SendEvent(string eventName) => Corvane.Analytics?.SendEvent(eventName);

    /// <summary>
    /// A score left out is forwarded as -1, so the analytics side receives that number and not a
    /// missing value.
    /// </summary>
    public static void SendProgressionEvent(int level, int stage, AnalyticsHandler.ProgressPhase phase,
        AnalyticsHandler.ProgressState progressState, int score = -1) =>
        Corvane.Analytics?.SendProgressionEvent(level, stage, phase, progressState, score);

    public static void IncreaseRewardAdOfferedCount()
    {
        // The count is raised directly on the schema object that analytics hands back; no event is
        // sent from here.
        RewardAdOfferedSchema? schema = Corvane.Analytics?.GetOrJoinEvent<RewardAdOfferedSchema>();
        if (schema != null)
        {
            schema.OfferedCount++;
        }
    }

    /// <summary>
    /// Shows a rewarded video. <paramref name="success"/> runs only for a finished video, possibly later;
    /// <paramref name="fail"/> runs exactly once, right after the request (or the offline popup), so callers
    /// can restore their buttons at once.
    /// </summary>
    public static void ShowRewardAd(string location, Action? success, Action? fail = null)
    {
        // Offline, no video is requested at all: the general popup appears, success never runs,
        // and control falls through to the fail call at the end.
        if (!DeviceAccess.IsInternetReachable())
        {
            ShowPopUpInfo(null);
        }
        else
        {
            // Captured by the callback below, so each request has its own flag and a second
            // Finished result for the same video cannot grant the reward twice.
            bool rewarded = false;
            Corvane.Ads?.ShowRewardAd(location, result =>
            {
                if (result == AdsManager.VideoResult.Finished)
                {
                    if (rewarded)
                    {
                        return;
                    }

                    // Set before success is run, so a Finished result that arrives while success
                    // is still executing is ignored too. Other results do not touch the flag.
                    rewarded = true;
                }

                OnRewardAdResult(result, success);
            });
        }

        // Not a sign of failure: it also runs while the video is still pending. If the result
        // comes later, fail runs before success; if it comes during the request, success runs
        // first.
        fail?.Invoke();
    }

    /// <summary>
    /// When no ads object is registered, finished is not called, so a caller must not depend on it
    /// alone to continue the game.
    /// </summary>
    public static void ShowInterstitialAd(string location, Action? finished = null) =>
        Corvane.Ads?.ShowInterstitialAd(location, finished);

    public static void EnableBannerAds(bool enabled) => Corvane.Ads?.SetBannerAdsEnabled(enabled);

    public static void PlaySFX(AudioClipReference? clipRef, ulong delay = 0, bool force = true, bool looping = false,
        Action? callback = null, int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
        Corvane.Audio?.PlaySFX(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayMusic(AudioClipReference? clipRef, ulong delay = 0, bool force = true,
        bool looping = false, Action? callback = null, int channel = AudioManager.CHANNEL_MUSIC,
        float pitch = 1.0f) =>
        Corvane.Audio?.PlayMusic(clipRef, delay, force, looping, callback, channel, pitch);

    public static void PlayOneShotSFX(AudioClipReference? clip, float volume = 1.0f,
        int channel = AudioManager.CHANNEL_SFX, float pitch = 1.0f) =>
        Corvane.Audio?.PlayOneShotSFX(clip, volume, channel, pitch);

    /// <summary>
    /// Stops whichever channel is given; passing the music channel stops the music.
    /// </summary>
    public static void StopSFX(int channel = AudioManager.CHANNEL_SFX) => Corvane.Audio?.Stop(channel);

    public static void SetChannelVolume(int channel, float volume) =>
        Corvane.Audio?.SetChannelVolume(channel, volume);

    public static void SetChannelVolumeInTime(int channel, float volume, float time) =>
        Corvane.Audio?.SetChannelVolumeInTime(channel, volume, time);

    public static void TriggerHaptics(HapticsManager.HapticType type) => Corvane.Haptics?.Trigger(type);

    public static void TriggerHapticsBurst(int hapticBurstAmount = 15, float timeBetweenHapticsBurst = 0.1f,
        HapticsManager.HapticType hapticType = HapticsManager.HapticType.MEDIUM, bool useRealTime = false) =>
        Corvane.Haptics?.TriggerBurst(hapticBurstAmount, timeBetweenHapticsBurst, hapticType, useRealTime);

    public static void RecordNewPlay() => Corvane.Core?.GetUseStats()?.RecordANewPlay();

    public static void ShowRateUs() => Corvane.Rating?.TryShowRatingPopUp();

    public static void ShowPopUpInfo(Action? closedCallback, string? overrideBodyText = null) =>
        Corvane.Core?.ShowPopUpInfo(closedCallback, overrideBodyText);

    /// <summary>
    /// Answers false while Core is missing, which refuses play, and closeCallback is not run in
    /// that case.
    /// </summary>
    public static bool CheckCanPlay(Action? closeCallback = null) =>
        Corvane.Core?.CheckForConnectionToPlay(closeCallback) ?? false;

    public static bool IsInAirplaneMode() => Corvane.Core?.IsAirplaneMode() ?? false;

    private static void OnRewardAdResult(AdsManager.VideoResult result, Action? success)
    {
        switch (result)
        {
            case AdsManager.VideoResult.Failed:
                // If the text cannot be found, null is passed, which is the same as giving no
                // override text.
                ShowPopUpInfo(null, GetLocalisedText(NO_AD_TO_SHOW_KEY));
                break;
            case AdsManager.VideoResult.FailedNoInternet:
                ShowPopUpInfo(null);
                break;
            case AdsManager.VideoResult.Finished:
                success?.Invoke();
                break;
            // Any other result ends silently, with neither a reward nor a popup.
            default:
                break;
        }
    }
}
