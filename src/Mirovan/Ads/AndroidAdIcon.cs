using Mirovan.Engine.Core;

namespace Mirovan.Ads;

/// <summary>A marker component of the ad templates' Android icon; it has no behaviour of its own.</summary>
public class AndroidAdIcon : Behaviour
{
}
