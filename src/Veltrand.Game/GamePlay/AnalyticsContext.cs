/*
 * Holds three optional strings; the shorter constructors pass null for the parts they lack, and
 * the public setters let a holder change each part afterwards.
 */
namespace Veltrand.GamePlay;

/// <summary>Where an economy change or a purchase comes from, for analytics: placement, placement id and a note.</summary>
public sealed class AnalyticsContext
{
    public AnalyticsContext()
    {
    }

    public AnalyticsContext(string? sourcePlacement)
        : this(sourcePlacement, null, null)
    {
    }

    public AnalyticsContext(string? sourcePlacement, string? sourcePlacementId)
        : this(sourcePlacement, sourcePlacementId, null)
    {
    }

    public AnalyticsContext(string? sourcePlacement, string? sourcePlacementId, string? sourcePlacementNote)
    {
        SourcePlacement = sourcePlacement;
        SourcePlacementId = sourcePlacementId;
        SourcePlacementNote = sourcePlacementNote;
    }

    public string? SourcePlacement { get; set; }

    public string? SourcePlacementId { get; set; }

    public string? SourcePlacementNote { get; set; }

    /// <summary>
    /// A null part prints as nothing while both slashes stay, so a context made with only "shop"
    /// gives "shop//".
    /// </summary>
    public override string ToString() => $"{SourcePlacement}/{SourcePlacementId}/{SourcePlacementNote}";
}
