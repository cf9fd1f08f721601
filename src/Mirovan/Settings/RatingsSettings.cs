using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>The rate-the-app prompt. Every document holds this section from its construction.</summary>
public class RatingsSettings : ServerObjectBase
{
    public bool native = true;

    /// <summary>Whether the prompt may show.</summary>
    public bool enabled;

    /// <summary>Stars from which the player is sent to the store; fewer lead to the feedback path.</summary>
    public int ratingReviewThreshold = 4;

    /// <summary>Plays needed before the prompt shows.</summary>
    public int showAfterXGames = 2;

    protected override void AddMappings()
    {
        AddMapping("enabled", () => enabled, false);
        AddMapping("native", () => native, false);
        AddMapping("ratingReviewThreshold", () => ratingReviewThreshold, false);
        AddMapping("showAfterXGames", () => showAfterXGames, false);
    }
}
