namespace Mirovan.Engine.Tests;

/// <summary>Tests that run a game host share statics, so they run one at a time.</summary>
[CollectionDefinition("GameHost", DisableParallelization = true)]
public sealed class GameHostCollection
{
}
