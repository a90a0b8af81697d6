using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Consent;

/// <summary>
/// The desktop's consent service: nothing leaves the machine, so no consent is required and no form is shown. It
/// answers on its background work: a thread-pool thread, as a real consent library answers from its own, or at
/// once where background work runs inline (headless runs and tests, which must repeat frame for frame).
/// </summary>
public sealed class DesktopUserConsentService(BackgroundWork? work = null) : IUserConsentService
{
    private readonly BackgroundWork _work = work ?? BackgroundWork.ThreadPool;

    public bool IsConsentRequired => false;

    public bool CanRequestAds => false;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Log.Info("[gdpr] desktop: no consent required");
        Answer(done);
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed)
    {
        ArgumentNullException.ThrowIfNull(dismissed);
        Answer(dismissed);
    }

    private void Answer(Action<ConsentError?> callback) => _work.Run(() =>
    {
        callback(null);
        return true;
    }).Forget();
}
