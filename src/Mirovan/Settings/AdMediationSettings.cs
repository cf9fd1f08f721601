using VLServer.Requests;

namespace VLGameSettings.GameSettings;

/// <summary>
/// The program's accounts with the ad-mediation SDK and its mediated networks: one ad unit id per kind of ad
/// and each network's keys, app ids and signature. The shipped values are the field defaults; a settings
/// document that carries the section replaces them from the next launch (the ad SDK starts once a launch).
/// </summary>
public class AdMediationSettings : ServerObjectBase
{
    public string? interstitialAdUnitId = "c08819ee48cfd6049959c8ea6441ccba";
    public string? bannerAdUnitId = "6c1b4304e08358f2804b1ea8ea7e0be1";
    public string? rewardedVideoAdUnitId = "731c2201932f5da6bc026dc2142caf82";

    public string? appLovinSdkKey = "30DMoAmpRL773vpNtgcm7i66B5KpBD4_Y0iZYreuJTnWJf4LiZdO9qWx4sVGI-bR8QYwzO_-diLMZdYfsLajGO";
    public string? adMobAppId = "ca-app-pub-5523564267224991~7462522478";
    public string? ironSourceApplicationKey = "5e8946ee";
    public string? tapjoySdkKey = "kT4xvz9cA6EvJKSo23ZD624yTA8kBmzoaL1p27hBWHiFimrOE7HFXB9i1I9u";
    public string? engineAdsGameId = "4047098";
    public string? vungleAppId = "1495f127d5200dc653ec8aef";
    public string? verizonSiteId = "";
    public string? adColonyAppId = "appd9d671c21b8d38db76";
    public string[]? adColonyZoneIds = ["vz6fd6783defed10ede5", "vz9206bc529a53d97ddb"];
    public string? chartboostAppId = "d332306950a443d3e05577db";
    public string? chartboostAppSignature = "7d2f50f524c19d0862ee2760fce210dd5c210b73";
    public string? snapAppId = "";
    public string? pangleAppId = "1416442";
    public string? inMobiAccountId = "0928d209d72bbd06355afd2a50cd85f2";
    public string? fyberAppId = "481137";

    protected override void AddMappings()
    {
        AddMapping("interstitialAdUnitId", () => interstitialAdUnitId, false);
        AddMapping("bannerAdUnitId", () => bannerAdUnitId, false);
        AddMapping("rewardedVideoAdUnitId", () => rewardedVideoAdUnitId, false);
        AddMapping("appLovinSdkKey", () => appLovinSdkKey, false);
        AddMapping("adMobAppId", () => adMobAppId, false);
        AddMapping("ironSourceApplicationKey", () => ironSourceApplicationKey, false);
        AddMapping("tapjoySdkKey", () => tapjoySdkKey, false);
        AddMapping("engineAdsGameId", () => engineAdsGameId, false);
        AddMapping("vungleAppId", () => vungleAppId, false);
        AddMapping("verizonSiteId", () => verizonSiteId, false);
        AddMapping("adColonyAppId", () => adColonyAppId, false);
        AddMapping("adColonyZoneIds", () => adColonyZoneIds, false);
        AddMapping("chartboostAppId", () => chartboostAppId, false);
        AddMapping("chartboostAppSignature", () => chartboostAppSignature, false);
        AddMapping("snapAppId", () => snapAppId, false);
        AddMapping("pangleAppId", () => pangleAppId, false);
        AddMapping("inMobiAccountId", () => inMobiAccountId, false);
        AddMapping("fyberAppId", () => fyberAppId, false);
    }
}
