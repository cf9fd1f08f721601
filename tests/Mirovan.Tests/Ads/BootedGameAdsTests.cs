/*
 * Plays one rewarded video through the booted game, from loading to the reward, and checks what
 * happens to sound and input meanwhile. The constructor boots the real scene through the harness,
 * and the test then steps the host's frames until each stage is reached. The mixer's target
 * snapshot, the input block and the showing flag are read both during the video and after it.
 */
using Mirovan.Engine.Audio;
using Mirovan.Engine.Core;
using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using Mirovan.Tests.Foundation.Boot;
using VLAds.Ads;

namespace Mirovan.Tests.Ads;

/// <summary>The shipped boot scene with the ad-mediation stand-in's default script: a rewarded video end to end.</summary>
[Collection("GameHost")]
public sealed class BootedGameAdsTests : IDisposable
{
    private readonly BootHarness m_boot = new(Path.Combine(AppContext.BaseDirectory, "Resources"));
    private readonly GameHost m_host;

    public BootedGameAdsTests()
    {
        m_host = m_boot.Host;
        BootHarness.LoadRealScene();
    }

    public void Dispose() => m_boot.Dispose();

    [Fact]
    public void A_rewarded_video_plays_with_audio_silenced_and_touches_blocked_and_both_come_back_when_it_ends()
    {
        m_host.Await("a rewarded video to load", 5f, () => Corvane.Ads?.CanShowRewardAd("double_coins_qte") == true);
        Bootstrap boot = Bootstrap.Instance!;
        AudioMixer mixer = boot.m_audioInterface!.GetAudioMixer()!;
        AudioMixerSnapshot silent = boot.m_audioInterface.GetNoneSnapshot()!;
        // Taken before the show, because the end of the test expects the mixer to return to this
        // very snapshot.
        AudioMixerSnapshot? before = mixer.targetSnapshot;
        int successes = 0;
        int fails = 0;

        Velmora.ShowRewardAd("double_coins_qte", () => successes++, () => fails++);
        Assert.Equal(1, fails);
        Assert.True(boot.m_inputController!.IsBlockedByAd);
        Assert.Same(silent, mixer.targetSnapshot);
        m_host.Await("the video to go on screen", 2f, () => AdSystemBase.IsAdShowing);
        Assert.Same(silent, mixer.targetSnapshot);
        Assert.True(Corvane.Ads!.IsAdShowing());

        m_host.Await("the video to finish", 5f, () => successes > 0);
        // Thirty frames beyond the first success give sound and input time to come back, and would
        // reveal a reward paid twice.
        m_host.StepFrames(30);
        Assert.Equal(1, successes);
        Assert.Same(before, mixer.targetSnapshot);
        Assert.False(boot.m_inputController.IsBlockedByAd);
        Assert.False(AdSystemBase.IsAdShowing);
        Assert.Equal(1, VendorServices.current.adMediation.ShownCount(AdFormat.RewardedVideo));
    }
}
