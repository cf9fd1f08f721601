namespace VLGameSettings.GameSettings;

/// <summary>Accessors of sections of a settings document; a missing document answers none.</summary>
public static class GameSettingsExtensions
{
    public static ForceConnectionSettings? GetForceConnectionSettings(this GameSettings? settings)
    {
        return settings?.forceConnectionSettings;
    }

    public static AdPlacementProviderWaterfall? GetAdPlacementProviderWaterfallSettings(this GameSettings? settings)
    {
        return settings?.adPlacementProviderWaterfall;
    }
}
