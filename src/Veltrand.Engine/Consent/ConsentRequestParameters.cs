namespace Veltrand.Engine.Consent;

/// <summary>What a consent-information update asks for; the defaults serve the game.</summary>
public sealed record ConsentRequestParameters
{
    /// <summary>Treat the user as under age for the consent rules.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}
