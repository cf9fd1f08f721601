using VLServer.Requests;

namespace Mirovan.Ads;

/// <summary>Reads a location's custom settings; a missing table, key or null, or a value of another type, gives the fallback.</summary>
public static class CrossPromotionLocationExtension
{
    public static bool GetParam(this CrossPromotionLocationInfo? info, string key, bool fallback) =>
        info?.customSettings?[key] is bool value ? value : fallback;

    public static int GetParam(this CrossPromotionLocationInfo? info, string key, int fallback) =>
        info?.customSettings?[key] is int value ? value : fallback;

    public static T GetParam<T>(this CrossPromotionLocationInfo? info, string key, T fallback)
        where T : class =>
        info?.customSettings?[key] as T ?? fallback;
}
