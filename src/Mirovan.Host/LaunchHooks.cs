namespace Mirovan.Host;

/// <summary>What a test changes about a launch of the program that a user cannot: when the device's clock starts, and a look at the game once it first reaches its menu.</summary>
public sealed class LaunchHooks
{
    /// <summary>Where the device's clock starts; null for now.</summary>
    public DateTime? LaunchedAt { get; init; }

    /// <summary>Runs once, when the game first stands in its menu and before the first run.</summary>
    public Action? MenuReached { get; init; }
}
