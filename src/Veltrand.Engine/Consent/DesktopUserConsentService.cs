using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Consent;

/// <summary>
/// The desktop's consent service: nothing leaves the machine, so no consent is required and no form is shown. It
/// answers from a thread-pool thread, as a real consent library does from its own.
/// </summary>
public sealed class DesktopUserConsentService : IUserConsentService
{
    public bool IsConsentRequired => false;

    public bool CanRequestAds => false;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Log.Info("[gdpr] desktop: no consent required");
        ThreadPool.UnsafeQueueUserWorkItem(static d => d(null), done, preferLocal: false);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        ThreadPool.UnsafeQueueUserWorkItem(static d => d(null), dismissed, preferLocal: false);
    }
}
