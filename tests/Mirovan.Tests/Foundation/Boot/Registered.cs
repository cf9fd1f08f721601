using Mirovan.Engine.Device;
using Mirovan.Foundation;

namespace Mirovan.Tests.Foundation.Boot;

/// <summary>Snapshots of the facade and the save state that the probes write into their journal.</summary>
internal static class Registered
{
    /// <summary>The registered access objects, in start-up order.</summary>
    public static string Now()
    {
        var names = new List<string>();
        Add(names, Corvane.Core, "Core");
        Add(names, Corvane.GameCore, "GameCore");
        Add(names, Corvane.Server, "Server");
        Add(names, Corvane.Localisation, "Localisation");
        Add(names, Corvane.GameSettings, "GameSettings");
        Add(names, Corvane.Analytics, "Analytics");
        Add(names, Corvane.GDPR, "GDPR");
        Add(names, Corvane.Ads, "Ads");
        Add(names, Corvane.CrossPromotion, "CrossPromotion");
        Add(names, Corvane.Market, "Market");
        Add(names, Corvane.Rating, "Rating");
        Add(names, Corvane.Audio, "Audio");
        Add(names, Corvane.Haptics, "Haptics");
        return string.Join(" ", names);
    }

    /// <summary>True once the use-statistics bucket is in the preferences and the preferences are flushed.</summary>
    public static bool Saved()
    {
        DeviceServices? device = DeviceServices.Current;
        return device != null && device.Preferences.HasKey("BUCKET_USE_STATS") && !device.Preferences.IsDirty;
    }

    public static string Mark(string what) => Saved() ? what + " saved" : what;

    private static void Add(List<string> names, object? access, string name)
    {
        if (access != null)
        {
            names.Add(name);
        }
    }
}
