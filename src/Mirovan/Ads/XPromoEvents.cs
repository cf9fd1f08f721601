/*
 * Carries the outcome of cross-promotion ads from the creative player to its listeners through
 * static events, one group for interstitials and one for rewarded ads. An event can be raised only
 * from inside its declaring class, so players report through the Send methods. Handlers run
 * synchronously in the order they subscribed, and an exception in one reaches the sender and keeps
 * the later ones from running.
 */
using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>
/// The creative player's ad events, heard by the interstitial and rewarded-video systems as cross-promotion ads.
/// Each send invokes its event only when someone listens.
/// </summary>
public static class XPromoEvents
{
    public delegate void BasicEvent();

    public delegate void ErrorEvent(string error);

    /// <summary>
    /// A failed rewarded show carries a number beside its text, while a failed interstitial show
    /// has only the text of ErrorEvent.
    /// </summary>
    public delegate void CodeErrorEvent(int code, string error);

    /// <summary>
    /// Runs once, before the first use of any static member here, so Reset is registered before a
    /// handler can be added.
    /// </summary>
    static XPromoEvents()
    {
        StaticState.Register(Reset);
    }

    public static event BasicEvent? OnInterstitialAdStartedEvent;

    public static event BasicEvent? OnInterstitialAdFinishedEvent;

    public static event BasicEvent? OnInterstitialAdClickedEvent;

    public static event ErrorEvent? OnInterstitialAdShowFailedEvent;

    public static event BasicEvent? OnRewardAdStartedEvent;

    public static event BasicEvent? OnRewardAdRewardedEvent;

    public static event CodeErrorEvent? OnRewardAdShowFailedEvent;

    public static event BasicEvent? OnRewardAdSkippedEvent;

    public static event BasicEvent? OnRewardAdClickedEvent;

    public static void SendOnInterstitialAdStartedEvent() => OnInterstitialAdStartedEvent?.Invoke();

    public static void SendOnInterstitialAdFinishedEvent() => OnInterstitialAdFinishedEvent?.Invoke();

    public static void SendOnInterstitialAdClickedEvent() => OnInterstitialAdClickedEvent?.Invoke();

    public static void SendOnInterstitialAdShowFailedEvent(string error) => OnInterstitialAdShowFailedEvent?.Invoke(error);

    public static void SendOnRewardAdStartedEvent() => OnRewardAdStartedEvent?.Invoke();

    public static void SendOnRewardAdRewardedEvent() => OnRewardAdRewardedEvent?.Invoke();

    public static void SendOnRewardAdShowFailedEvent(int code, string error) => OnRewardAdShowFailedEvent?.Invoke(code, error);

    public static void SendOnRewardAdSkippedEvent() => OnRewardAdSkippedEvent?.Invoke();

    public static void SendOnRewardAdClickedEvent() => OnRewardAdClickedEvent?.Invoke();

    /// <summary>
    /// A new event needs its own line here, or its subscribers outlive the reset. Listeners must
    /// subscribe again afterwards.
    /// </summary>
    private static void Reset()
    {
        OnInterstitialAdStartedEvent = null;
        OnInterstitialAdFinishedEvent = null;
        OnInterstitialAdClickedEvent = null;
        OnInterstitialAdShowFailedEvent = null;
        OnRewardAdStartedEvent = null;
        OnRewardAdRewardedEvent = null;
        OnRewardAdShowFailedEvent = null;
        OnRewardAdSkippedEvent = null;
        OnRewardAdClickedEvent = null;
    }
}
