using Mirovan.Engine.Core;
using Mirovan.Server;
using VLServer.Requests;
using VLServer.Server;

namespace Mirovan.Ads;

/// <summary>
/// Keeps the server's cross-promotion campaigns per location: the ads grouped by their location document's name,
/// each location's rotation and pacing, and the one video cache they share.
/// </summary>
public class CrossPromotionManager : CrossPromotionServer.IDelegate
{
    private static long s_maxWaitTime;

    private readonly Dictionary<string, CrossPromotionLocation> m_locationInfo = new(StringComparer.Ordinal);
    private readonly CrossPromotionCache m_cache = new();
    private CrossPromotionServer? m_server;

    static CrossPromotionManager()
    {
        StaticState.Register(() => s_maxWaitTime = 0);
    }

    /// <summary>Whole seconds a view waits for a backup image or a video to become ready.</summary>
    public static long MaxWaitTime => s_maxWaitTime;

    public CrossPromotionCache Cache => m_cache;

    /// <summary>The known location names.</summary>
    public IReadOnlyCollection<string> LocationNames => m_locationInfo.Keys;

    /// <summary>Asks for the campaigns (again whenever a new player registers) and takes the wait time from the settings.</summary>
    public virtual void Initialise()
    {
        ServerEvents.NewPlayer -= OnNewPlayer;
        ServerEvents.NewPlayer += OnNewPlayer;
        m_server = new CrossPromotionServer(this);
        m_server.GetCrossPromotion(0);
        if (Foundation.Corvane.GameSettings?.GetGameSettings()?.crossPromotionSettings is { } settings)
        {
            s_maxWaitTime = settings.maxAdDownloadTime / 1000;
        }
    }

    public void GetCrossPromotionSuccess(ResponseObjectHandler handler) => HandleAnswer(handler);

    public void GetCrossPromotionCache(ResponseObjectHandler handler) => HandleAnswer(handler);

    public void GetCrossPromotionFailed()
    {
    }

    public virtual CrossPromotionLocation? GetLocationSettings(string? name) =>
        !string.IsNullOrEmpty(name) && m_locationInfo.TryGetValue(name, out CrossPromotionLocation? location) ? location : null;

    public virtual bool CanShowCrossPromotionAtLocation(string? name) => GetLocationSettings(name)?.CanShow() ?? false;

    /// <summary>
    /// Regroups the answer's ads under their locations in hit order; a location keeps the settings document it was
    /// created with. Ads that are not cross-promotion ads, or whose location is missing or unnamed, are skipped.
    /// </summary>
    private void HandleAnswer(ResponseObjectHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        foreach (CrossPromotionLocation location in m_locationInfo.Values)
        {
            location.ClearAds();
        }

        var seen = new List<string>();
        foreach (string id in handler.GetHitIDs())
        {
            if (handler.GetHit<CrossPromotionAd>(id) is not { } ad
                || handler.GetHelperObject<CrossPromotionLocationInfo>(ad.locationId) is not { name: { Length: > 0 } name } info)
            {
                continue;
            }

            if (!seen.Contains(name))
            {
                seen.Add(name);
            }

            if (m_locationInfo.TryGetValue(name, out CrossPromotionLocation? location))
            {
                location.AddAd(ad);
            }
            else
            {
                m_locationInfo[name] = new CrossPromotionLocation(name, info, [ad], m_cache);
            }
        }

        m_cache.Init();
        foreach (string name in seen)
        {
            m_locationInfo[name].Init();
        }
    }

    private void OnNewPlayer(Player player) => m_server?.GetCrossPromotion(0);
}
