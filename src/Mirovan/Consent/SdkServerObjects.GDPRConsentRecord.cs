/*
 * Registers the consent record class with the server object factory, keyed by its OBJECT_TYPE.
 */
using Mirovan.Consent;

namespace Mirovan.Server;

internal static partial class SdkServerObjects
{
    static partial void RegisterGDPRConsentRecord()
    {
        ServerObjectFactory.RegisterType<GDPRConsentRecord>(GDPRConsentRecord.OBJECT_TYPE);
    }
}
