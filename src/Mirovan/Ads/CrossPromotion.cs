/*
 * Runs ad playback as a chain of routines. PlayAd stores the callbacks and calls PlayCurrent,
 * which takes the location's current ad and starts PlayVideo, ShowImage or, for a pause slot,
 * Wait. When a play ends, the played callback runs and then WhatNext, which calls PlayCurrent
 * again for a continued play and otherwise stops. DownloadImage works beside them and hands its
 * result to ShowImage through m_texture and m_imageLoading. Initialize must supply the location
 * before PlayAd can play anything, and disabling the component cuts the chain.
 */
using System.Collections;
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Math;
using Mirovan.Engine.Rendering;
using Mirovan.Engine.UI;
using Mirovan.Foundation;
using VLCore.UI;
using VLCore.Utils;
using VLAds.Ads;
using VLAudio;

namespace Mirovan.Ads;

/// <summary>
/// Plays one location's ads on screen: the cached video, else the ad's backup still image, or nothing for a pause
/// slot; counts the ad's loops, moves the rotation on and, for a continued play, goes on with the next ad.
/// </summary>
public class CrossPromotion : Behaviour
{
    public const float FADE_TIME = 0.5f;

    public RawImage? m_image;
    public GameObject? m_visualContainer;
    public LoadingSpinnerWidget? m_loadingSpinner;

    internal CrossPromotionLocation? m_adLocation;
    internal List<VisualDependency>? m_visualDependencies;

    // Kept for the template's data; nothing reads it.
    protected string? m_videoSource;

    private VideoPlayer? m_videoPlayer;
    private AudioSource? m_audioSource;
    /// <summary>
    /// Plays of the current ad begun so far, back to 0 once its last play begins. PlayAd does not
    /// reset it, so separate single plays count towards the same ad's loops.
    /// </summary>
    private int m_currentLoopCounter;
    private bool m_continuedPlay;
    private Action? m_videoPlayedCallback;
    private Action? m_videoErrorCallback;
    private Texture2D? m_texture;
    /// <summary>
    /// True from the start of DownloadImage until the image arrives, fails or proves to have no
    /// address; ShowImage waits on it.
    /// </summary>
    private bool m_imageLoading;

    public CrossPromotionLocation? Location => m_adLocation;

    public VideoPlayer? Player => m_videoPlayer;

    public AudioSource? Audio => m_audioSource;

    public int CurrentLoopCounter => m_currentLoopCounter;

    /// <summary>
    /// Marks this component's image requests, so that OnDestroy can cancel them by the same key.
    /// </summary>
    private string CancelKey => GetInstanceID().ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Initialize(CrossPromotionLocation? location, List<VisualDependency>? visualDependencies)
    {
        m_adLocation = location;
        m_visualDependencies = visualDependencies;
    }

    /// <summary>Plays the location; offline or with nothing to show it hides (or removes its placement) and runs both callbacks.</summary>
    public void PlayAd(Action? videoPlayedCallback, Action? videoErrorCallback, bool continuedPlay)
    {
        if (DeviceAccess.IsInternetReachable() && m_adLocation != null && m_adLocation.CanShow())
        {
            // Kept for the routines, which call them later; in a continued play the played
            // callback runs once per finished play, not once overall.
            m_videoPlayedCallback = videoPlayedCallback;
            m_videoErrorCallback = videoErrorCallback;
            m_continuedPlay = continuedPlay;
            PlayCurrent(false);
            return;
        }

        if (m_visualContainer != null)
        {
            Hide();
        }
        else
        {
            Destroy(gameObject);
        }

        videoPlayedCallback?.Invoke();
        videoErrorCallback?.Invoke();
    }

    public bool HasVideosToShow() => m_adLocation != null && m_adLocation.CanShow();

    public string? GetCurrentAdAnalyticName() => m_adLocation?.GetAd()?.name;

    /// <summary>The tap: opens the current ad's action address when it is an http, https or store address.</summary>
    public void PressedAdd()
    {
        Corvane.Audio?.PlaySFX(Corvane.Audio.AudioSoundList?.ButtonNegative, 0, true, false, null, AudioManager.CHANNEL_SFX, 1f);
        string? url = m_adLocation?.GetActionUrl();
        if (IsOpenableUrl(url))
        {
            Mirovan.Engine.Device.DeviceServices.Current?.Urls.OpenURL(url!);
        }
        else
        {
            Log.Warning("Cross-promotion: the action address \"" + url + "\" is not an http, https or store address; it is not opened");
        }
    }

    /// <summary>A non-empty absolute http, https or store ("market", "itms-apps") address.</summary>
    public static bool IsOpenableUrl(string? url) =>
        !string.IsNullOrWhiteSpace(url) && Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
        && uri.Scheme is "http" or "https" or "market" or "itms-apps" && !string.IsNullOrEmpty(uri.Host);

    public void Show() => SetVisible(true);

    public void Hide() => SetVisible(false);

    /// <summary>
    /// Affects only an audio source that exists now: none is made for a muted location, and
    /// PlayVideo removes it after each video.
    /// </summary>
    public void Mute(bool mute)
    {
        if (m_audioSource != null)
        {
            m_audioSource.mute = mute;
        }
    }

    public void TryCacheNextVideo() => m_adLocation?.CacheNext();

    protected override void Awake()
    {
        AdEvents.AdStartedShow += OnOtherAdStarted;
        AdEvents.AdShown += OnOtherAdShown;
    }

    /// <summary>
    /// Ends the running play without its callbacks; enabling the component again does not resume
    /// it, only a new PlayAd starts one.
    /// </summary>
    protected override void OnDisable() => StopAllRoutines();

    protected override void OnDestroy()
    {
        AdEvents.AdStartedShow -= OnOtherAdStarted;
        AdEvents.AdShown -= OnOtherAdShown;
        WebImage.CancelRequest(CancelKey);
    }

    private void OnOtherAdStarted() => Mute(true);

    private void OnOtherAdShown(string location) => Mute(false);

    private void SetVisible(bool visible)
    {
        m_visualContainer?.SetActive(visible);
        foreach (VisualDependency dependency in m_visualDependencies ?? [])
        {
            // An entry with show true is active together with the ad; one with show false is
            // active only while the ad is hidden.
            dependency.gameObject?.SetActive(dependency.show == visible);
        }
    }

    /// <summary>
    /// A replay of the same ad skips the hiding, the download and the caching, and so reuses the
    /// texture of its first play.
    /// </summary>
    private void PlayCurrent(bool replay)
    {
        CrossPromotionLocation location = m_adLocation!;
        if (!location.IsIndexInLimits())
        {
            Hide();
        }
        else
        {
            location.UpdateAd();
            if (location.IsEmptyAd())
            {
                Hide();
                StartRoutine(Wait(location.GetTimer()));
                location.CacheNext();
            }
            else
            {
                if (!replay)
                {
                    Hide();
                    // The still is fetched even when a video is cached, as PlayVideo falls back to
                    // it. It must start before ShowImage, which would otherwise find no texture
                    // and report an error.
                    DownloadImage();
                    location.CacheNext();
                }

                string? video = location.GetVideoPath();
                StartRoutine(video != null ? PlayVideo(video) : ShowImage());
            }
        }

        // The play counts as begun: an ad plays loop count + 1 times, for ever when the count is negative.
        int loopCount = location.GetLoopCount();
        // With loop count 2 the first two plays raise the counter to 1 and 2; the third bumps the
        // index and resets it to 0. The bump comes as the last play begins, not when it ends.
        if (loopCount < 0 || m_currentLoopCounter < loopCount)
        {
            m_currentLoopCounter++;
        }
        else
        {
            location.BumpIndex();
            m_currentLoopCounter = 0;
        }
    }

    private IEnumerator PlayVideo(string file)
    {
        if (m_videoPlayer == null)
        {
            m_videoPlayer = gameObject.AddComponent<VideoPlayer>();
            m_videoPlayer.playOnAwake = false;
            if (m_adLocation!.Muted)
            {
                m_videoPlayer.audioOutputMode = VideoAudioOutputMode.None;
                m_videoPlayer.EnableAudioTrack(0, false);
            }
            else
            {
                m_audioSource = gameObject.AddComponent<AudioSource>();
                m_audioSource.playOnAwake = false;
                m_videoPlayer.audioOutputMode = VideoAudioOutputMode.AudioSource;
                m_videoPlayer.SetTargetAudioSource(0, m_audioSource);
                m_videoPlayer.EnableAudioTrack(0, true);
            }
        }

        VideoPlayer player = m_videoPlayer;
        player.url = "file://" + file;
        player.Prepare();
        float waited = 0f;
        while (!player.isPrepared)
        {
            yield return null;
            waited += Time.deltaTime;
            // Past this much game time the still image takes over, and its routine runs the
            // callbacks instead of this one.
            if (waited > CrossPromotionManager.MaxWaitTime)
            {
                player.Stop();
                StartRoutine(ShowImage());
                yield break;
            }
        }

        Show();
        if (m_image != null)
        {
            m_image.color = m_continuedPlay ? new Color(1f, 1f, 1f, 0f) : Color.white;
            m_image.texture = player.texture;
        }

        m_loadingSpinner?.RemoveRequest();
        player.Play();
        while (player.isPlaying)
        {
            if (m_continuedPlay)
            {
                Fade(player);
            }

            yield return null;
        }

        if (m_audioSource != null)
        {
            Destroy(m_audioSource);
            m_audioSource = null;
        }

        m_videoPlayedCallback?.Invoke();
        WhatNext();
    }

    private IEnumerator ShowImage()
    {
        while (m_imageLoading)
        {
            yield return null;
        }

        m_loadingSpinner?.RemoveRequest();
        // With no image the error callback runs and the chain ends here, even for a continued
        // play, because WhatNext is not called.
        if (m_texture == null)
        {
            Hide();
            m_videoErrorCallback?.Invoke();
            yield break;
        }

        Show();
        if (m_image != null)
        {
            m_image.color = Color.white;
            m_image.texture = m_texture;
        }

        long timer = m_adLocation?.GetTimer() ?? 0;
        long fallback = Corvane.GameSettings?.GetGameSettings()?.crossPromotionSettings?.ambientImageBackupDisplayTime ?? 0;
        // Both times are milliseconds. A timer below 1 gives way to the setting: 0 with a setting
        // of 5000 shows the image for 5 s.
        yield return Wait(timer >= 1 ? timer : fallback);
    }

    private IEnumerator Wait(long milliseconds)
    {
        yield return new WaitForSeconds(milliseconds / 1000f);
        m_videoPlayedCallback?.Invoke();
        WhatNext();
    }

    private void DownloadImage()
    {
        m_texture = null;
        m_imageLoading = true;
        string? address = m_adLocation?.GetImage();
        if (address == null)
        {
            m_imageLoading = false;
            return;
        }

        m_loadingSpinner?.AddRequest();
        WebImage.Request(address, image =>
        {
            m_texture = image.texture;
            m_imageLoading = false;
        }, _ =>
        {
            m_texture = null;
            m_imageLoading = false;
        }, null, CancelKey, CrossPromotionManager.MaxWaitTime);
    }

    /// <summary>Continued plays fade in over the first half second of frames and out over the last.</summary>
    private void Fade(VideoPlayer player)
    {
        if (m_image == null)
        {
            return;
        }

        // With a fixed step of 0.02 s there are 25 steps. In a 300-frame video, frame 5 gets alpha
        // 5 / 25 = 0.2, frame 290 gets 10 / 25 = 0.4, and frame 150 is opaque.
        float steps = FADE_TIME / Time.fixedDeltaTime;
        long frame = System.Math.Max(player.frame, 0);
        long border = System.Math.Min(frame, (long)player.frameCount - frame);
        m_image.color = steps > border ? new Color(1f, 1f, 1f, System.Math.Clamp(border / steps, 0f, 1f)) : Color.white;
    }

    private void WhatNext()
    {
        if (!m_continuedPlay)
        {
            return;
        }

        if (m_videoPlayer != null)
        {
            // The next video gets a new player, since PlayVideo chooses the sound output and adds
            // the audio source only when it creates one.
            Destroy(m_videoPlayer);
            m_videoPlayer = null;
        }

        // Here the counter is 0 only if the play just ended had bumped the index, so 0 means a new
        // ad and anything else a replay.
        PlayCurrent(m_currentLoopCounter != 0);
    }
}
