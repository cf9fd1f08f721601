namespace Mirovan.Engine.Vendors;

/// <summary>What a scripted full-screen ad does once it is asked to show.</summary>
public enum AdShowOutcome
{
    /// <summary>Shown, then (for a rewarded video) the reward, then closed.</summary>
    Complete,

    /// <summary>Shown, then closed without a reward (an interstitial simply closes).</summary>
    CloseWithoutReward,

    /// <summary>Never shown: the SDK reports that the ad failed to play.</summary>
    FailToPlay,

    /// <summary>Shown, then nothing more is ever reported.</summary>
    Hang,
}
