namespace Veltrand.Engine.Consent;

/// <summary>What the consent service reports when an update or the form fails.</summary>
/// <param name="Code">The service's error code.</param>
/// <param name="Message">Its text.</param>
public sealed record ConsentError(int Code, string Message);
