using Mirovan.Engine.Core;

namespace Mirovan.Economy;

/// <summary>The economy asset handed to the market manager.</summary>
public class MarketInterface : Behaviour
{
}
