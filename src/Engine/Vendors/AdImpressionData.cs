namespace Mirovan.Engine.Vendors;

/// <summary>
/// The ad-mediation SDK's impression data of one ad: which network filled it, its unit and group and the
/// estimated revenue, with the SDK's JSON text of the whole impression.
/// </summary>
public sealed record AdImpressionData
{
    public string? appVersion { get; init; }

    public string? adUnitId { get; init; }

    public string? adUnitName { get; init; }

    public string? adUnitFormat { get; init; }

    public string? impressionId { get; init; }

    public string? currency { get; init; }

    /// <summary>Estimated revenue of the impression in <see cref="currency"/>; none when the network does not tell.</summary>
    public double? publisherRevenue { get; init; }

    public string? adGroupId { get; init; }

    public string? adGroupName { get; init; }

    public string? adGroupType { get; init; }

    public int? adGroupPriority { get; init; }

    public string? country { get; init; }

    public string? precision { get; init; }

    public string? networkName { get; init; }

    public string? networkPlacementId { get; init; }

    public string? jsonRepresentation { get; init; }
}
