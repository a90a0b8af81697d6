/*
 * Checks that the desktop consent service reports no error and no need for consent, and on which
 * thread it does so. The work mode passed to its constructor decides that: inline work answers
 * before the call returns, pool work answers later.
 */
using Veltrand.Engine.Consent;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Consent;

public sealed class DesktopUserConsentServiceTests
{
    [Fact]
    public void InlineWorkAnswersNotRequiredAtOnce()
    {
        var service = new DesktopUserConsentService(BackgroundWork.Inline);
        var answers = new List<ConsentError?>();

        service.RequestConsentInfoUpdate(new ConsentRequestParameters(), answers.Add);
        service.LoadAndShowConsentFormIfRequired(answers.Add);

        // Nothing waits here, so both callbacks must already have run; null means no error.
        Assert.Equal([null, null], answers);
        Assert.False(service.IsConsentRequired);
    }

    [Fact]
    public void OtherwiseTheAnswerComesFromALibraryThread()
    {
        var service = new DesktopUserConsentService(BackgroundWork.ThreadPool);
        using var answered = new ManualResetEventSlim();
        var thread = -1;

        service.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ =>
        {
            thread = Environment.CurrentManagedThreadId;
            answered.Set();
        });

        // Waiting first matters: the initial -1 would also differ from this thread's id.
        Assert.True(answered.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
