namespace Veltrand.Analytics;

/// <summary>The user's answer to the consent rules, as the consent state stores it; all false at creation.</summary>
public sealed class ConsentInformationStorage
{
    /// <summary>The consent flow has answered.</summary>
    public bool Filled { get; set; }

    /// <summary>The user falls under the consent rules.</summary>
    public bool Needed { get; set; }

    public bool ObtainedForData { get; set; }

    public bool ObtainedForPersonalization { get; set; }
}
