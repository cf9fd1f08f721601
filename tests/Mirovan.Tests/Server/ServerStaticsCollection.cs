namespace Mirovan.Tests.Server;

/// <summary>Tests that change the server client's process-wide registries run one at a time.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class ServerStaticsCollection
{
    public const string NAME = "Server statics";
}
