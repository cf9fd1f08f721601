namespace Mirovan.Engine.Vendors;

/// <summary>
/// One ad network the mediation SDK may fill from: the SDK's own name for it, or the Android class name of
/// a generic adapter's configuration, and the network's account values by key.
/// </summary>
public sealed record MediatedNetworkConfiguration(string name, IReadOnlyDictionary<string, string> configuration);
