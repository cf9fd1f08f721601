namespace Mirovan.Engine.Vendors;

/// <summary>What the ad-mediation SDK is initialised with: any one ad unit id of the app, the log level and the networks.</summary>
public sealed record AdMediationConfiguration(
    string adUnitId,
    AdMediationLogLevel logLevel,
    IReadOnlyList<MediatedNetworkConfiguration> mediatedNetworks);
