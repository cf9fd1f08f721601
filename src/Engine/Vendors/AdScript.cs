namespace Mirovan.Engine.Vendors;

/// <summary>
/// How the ad-mediation stand-in answers for one kind of ad. Times are seconds of real (unscaled) time; a
/// latency of 0 answers at the start of the next frame. The defaults fill every request after 0.5 s and
/// play every full-screen ad for 1 s to its end, reward included.
/// </summary>
public sealed class AdScript
{
    /// <summary>Whether a load request fills; false reports <see cref="loadError"/>.</summary>
    public bool fills { get; set; } = true;

    /// <summary>Seconds between a load request and its answer.</summary>
    public float loadLatency { get; set; } = 0.5f;

    public string loadError { get; set; } = "NO_FILL";

    public AdShowOutcome showOutcome { get; set; } = AdShowOutcome.Complete;

    /// <summary>Seconds between a show request and the report that the ad is on screen (or failed to play).</summary>
    public float showLatency { get; set; }

    /// <summary>Seconds a shown ad stays on screen before it rewards and closes.</summary>
    public float showLength { get; set; } = 1f;

    public string playError { get; set; } = "VIDEO_PLAYBACK_ERROR";

    /// <summary>Seconds a loaded ad that is not shown stays valid before the SDK reports it expired; 0 never expires.</summary>
    public float expireAfter { get; set; }

    public string rewardLabel { get; set; } = "coins";

    public float rewardAmount { get; set; } = 1f;

    /// <summary>Whether a loaded ad's impression data is reported after its load.</summary>
    public bool sendsImpressionData { get; set; } = true;

    /// <summary>The impressions' JSON text; none builds one from the impression's values.</summary>
    public string? impressionJson { get; set; }

    /// <summary>Estimated revenue of each impression; none leaves it out.</summary>
    public double? publisherRevenue { get; set; } = 0.0125;

    public string networkName { get; set; } = "ScriptedNetwork";
}
