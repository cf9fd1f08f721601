namespace Mirovan.Tests;

/// <summary>Tests that set process-wide state (the current device, the game host) run one at a time.</summary>
[CollectionDefinition("GameHost", DisableParallelization = true)]
public sealed class GameHostCollection
{
}
