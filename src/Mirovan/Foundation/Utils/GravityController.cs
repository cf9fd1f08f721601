using Mirovan.Engine.Core;

namespace Mirovan.Foundation;

/// <summary>A marker component without behaviour.</summary>
public class GravityController : Behaviour
{
}
