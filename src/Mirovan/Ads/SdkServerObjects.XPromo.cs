/*
 * Implements the partial hooks that register the two xpromo classes under their type names in
 * ServerObjectFactory.
 */
using VLServer.Requests;

namespace Mirovan.Server;

internal static partial class SdkServerObjects
{
    static partial void RegisterXPromoStruct() => ServerObjectFactory.RegisterType<XPromoStruct>("xpromo_struct");

    static partial void RegisterXPromoCreative() => ServerObjectFactory.RegisterType<XPromoCreative>("xpromo_creative");
}
