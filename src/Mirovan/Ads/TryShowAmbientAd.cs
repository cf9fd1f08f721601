using Mirovan.Engine.Core;
using Mirovan.Foundation;

namespace Mirovan.Ads;

/// <summary>Creates an ambient spot under its parent (or itself) on its first frame, when the "Ambient" location can show.</summary>
public class TryShowAmbientAd : Behaviour
{
    public Transform? m_parent;

    protected override void Start()
    {
        base.Start();
        Corvane.CrossPromotion?.TryShowCrossPromotionAmbient(m_parent ?? transform);
    }
}
