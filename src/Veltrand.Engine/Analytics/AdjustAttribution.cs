namespace Veltrand.Engine.Analytics;

/// <summary>Where an install came from, as the first attribution service reports it. Every field may be null.</summary>
public sealed class AdjustAttribution
{
    public string? Adgroup { get; init; }

    public string? Campaign { get; init; }

    public string? Creative { get; init; }

    public string? Network { get; init; }

    public string? ClickLabel { get; init; }

    public double? CostAmount { get; init; }

    public string? CostCurrency { get; init; }

    public string? CostType { get; init; }

    public string? TrackerName { get; init; }

    public string? TrackerToken { get; init; }

    public string? FbInstallReferrer { get; init; }
}
