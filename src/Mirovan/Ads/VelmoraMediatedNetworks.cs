using Mirovan.Engine.Vendors;
using Mirovan.Foundation;
using VLGameSettings.GameSettings;

namespace VLAds.Ads;

/// <summary>
/// The 15 ad networks the mediation SDK fills from, in the SDK's order, each with the program's account
/// with that network from the settings (<see cref="AdMediationSettings"/>). The first eleven are the SDK's
/// own entries; the last four are generic entries named by their adapter configuration's Android class.
/// </summary>
public static class VelmoraMediatedNetworks
{
    public const string PANGLE_ADAPTER = "com.mediation.adapters.PangleAdapterConfiguration";
    public const string INMOBI_ADAPTER = "com.mediation.adapters.InMobiAdapterConfiguration";
    public const string FYBER_ADAPTER = "com.mediation.adapters.FyberAdapterConfiguration";
    public const string MYTARGET_ADAPTER = "com.mediation.adapters.MyTargetAdapterConfiguration";

    /// <summary>The networks with the accounts of the current settings document (the shipped ones without it).</summary>
    public static IReadOnlyList<MediatedNetworkConfiguration> GetMediatedNetworks() =>
        GetMediatedNetworks(Corvane.GameSettings?.GetGameSettings()?.adMediationSettings.OrDefaults() ?? new AdMediationSettings());

    public static IReadOnlyList<MediatedNetworkConfiguration> GetMediatedNetworks(AdMediationSettings accounts)
    {
        ArgumentNullException.ThrowIfNull(accounts);
        return
        [
            Network("AppLovin", ("sdk_key", accounts.appLovinSdkKey)),
            Network("Facebook Audience Network"),
            Network("AdMob", ("appid", accounts.adMobAppId)),
            Network("ironSource", ("applicationKey", accounts.ironSourceApplicationKey)),
            Network("Tapjoy", ("sdkKey", accounts.tapjoySdkKey)),
            Network("EngineAds", ("gameId", accounts.engineAdsGameId)),
            Network("Vungle", ("appId", accounts.vungleAppId)),
            Network("Verizon", ("siteId", accounts.verizonSiteId)),
            Network("AdColony", ("appId", accounts.adColonyAppId), ("allZoneIds", ZoneIdsJson(accounts.adColonyZoneIds))),
            Network("Chartboost", ("appId", accounts.chartboostAppId), ("appSignature", accounts.chartboostAppSignature)),
            Network("Snap", ("appId", accounts.snapAppId)),
            Network(PANGLE_ADAPTER, ("app_id", accounts.pangleAppId)),
            Network(INMOBI_ADAPTER, ("accountid", accounts.inMobiAccountId)),
            Network(FYBER_ADAPTER, ("appID", accounts.fyberAppId)),
            Network(MYTARGET_ADAPTER),
        ];
    }

    private static MediatedNetworkConfiguration Network(string name, params (string Key, string? Value)[] values)
    {
        var configuration = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach ((string key, string? value) in values)
        {
            configuration[key] = value ?? string.Empty;
        }

        return new MediatedNetworkConfiguration(name, configuration);
    }

    /// <summary>The zone ids as the JSON text of an array of strings.</summary>
    private static string ZoneIdsJson(string[]? zoneIds) =>
        JSON.JsonEncode(new System.Collections.ArrayList(zoneIds ?? [])) ?? "[]";
}
