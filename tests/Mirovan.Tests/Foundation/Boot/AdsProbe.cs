using VLAds.Ads;

namespace Mirovan.Tests.Foundation.Boot;

/// <summary>An ads component that notes its pauses and hands rewarded-video requests to the test.</summary>
internal sealed class AdsProbe : AdsManager
{
    public Journal? Journal { get; set; }

    public ProbeBootstrap? Owner { get; set; }

    public override void DoOnApplicationPause(bool isPaused) => Journal?.Add(Registered.Mark($"ads pause {isPaused}"));

    public override void ShowRewardAdAd(string location, Action<VideoResult>? onFinish) =>
        Owner?.RewardAd?.Invoke(location, onFinish);
}
