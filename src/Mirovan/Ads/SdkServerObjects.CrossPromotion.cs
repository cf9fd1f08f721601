/*
 * Implements two partial registration hooks that tie the cross-promotion ad and location classes
 * to their type names in ServerObjectFactory.
 */
using Mirovan.Ads;
using VLServer.Requests;

namespace Mirovan.Server;

internal static partial class SdkServerObjects
{
    static partial void RegisterCrossPromotionAd() => ServerObjectFactory.RegisterType<CrossPromotionAd>("cross_promotion_ad");

    static partial void RegisterCrossPromotionLocationInfo() =>
        ServerObjectFactory.RegisterType<CrossPromotionLocationInfo>("cross_promotion_location");
}
