/*
 * Turns an attribution report into one text of labelled lines, which AdjustAnalyticsController's
 * change callback writes to the log.
 */
using System.Globalization;
using Veltrand.Engine.Analytics;

namespace Veltrand.Analytics;

public static class AdjustExtensions
{
    /// <summary>The attribution, one field a line, for the log.</summary>
    public static string ToStringEx(this AdjustAttribution attribution)
    {
        ArgumentNullException.ThrowIfNull(attribution);
        // A null text field joins as nothing, so its label stays with an empty rest and the line
        // order holds. The cost is formatted invariantly, so 1.5 reads the same under a
        // comma-decimal culture.
        return "AdjustAttribution ToString: \n"
            + "Adgroup " + attribution.Adgroup + "\n"
            + "campaign " + attribution.Campaign + "\n"
            + "creative " + attribution.Creative + "\n"
            + "network " + attribution.Network + "\n"
            + "clickLabel " + attribution.ClickLabel + "\n"
            + string.Format(CultureInfo.InvariantCulture, "costAmount {0}", attribution.CostAmount) + "\n"
            + "costCurrency " + attribution.CostCurrency + "\n"
            + "costType " + attribution.CostType + "\n"
            + "trackerName " + attribution.TrackerName + "\n"
            + "trackerToken " + attribution.TrackerToken + "\n"
            + "fbInstallReferrer " + attribution.FbInstallReferrer;
    }
}
