/*
 * Carries the consent manager, or null, from construction to code in the same assembly, which
 * reads it through an internal getter.
 */
using Mirovan.Consent;

namespace Mirovan.Foundation;

public sealed partial class Corvane
{
    /// <summary>Holds the consent manager; it offers no operations.</summary>
    public sealed class GDPRAccess
    {
        private readonly GDPRManager? m_gdprManager;

        internal GDPRAccess(GDPRManager? gdprManager)
        {
            m_gdprManager = gdprManager;
        }

        internal GDPRManager? Manager => m_gdprManager;
    }
}
