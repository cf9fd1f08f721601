namespace VLGameSettings.GameSettings;

/// <summary>Accessor of the rating section.</summary>
public static class RatingExtension
{
    /// <summary>Whether the rate prompt may show; false, the section's default, without the section.</summary>
    public static bool GetRatingEnabled(this RatingsSettings? settings)
    {
        return settings.OrDefaults().enabled;
    }
}
