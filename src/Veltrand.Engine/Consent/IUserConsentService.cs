namespace Veltrand.Engine.Consent;

/// <summary>
/// The user-consent form service: updates what is known of the user's consent, shows the form when the rules ask
/// for it, and says whether adverts may be requested. Its callbacks may run on a library thread; callers hand them
/// to the main thread themselves.
/// </summary>
public interface IUserConsentService
{
    /// <summary>Whether the user falls under the consent rules; known after a successful update.</summary>
    bool IsConsentRequired { get; }

    /// <summary>Whether adverts may be requested with what the user answered.</summary>
    bool CanRequestAds { get; }

    /// <summary>Asks for the consent information; <paramref name="done"/> gets null on success, else the error.</summary>
    void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> done);

    /// <summary>Loads and shows the form when it is required; <paramref name="dismissed"/> gets null once it is dismissed (or at once when not required), else the error.</summary>
    void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed);
}
