using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>An ambient cross-promotion view placed in a screen.</summary>
public class CrossPromotionAmbient : Behaviour
{
}
