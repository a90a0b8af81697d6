using Veltrand.Engine.Consent;

namespace Veltrand.Game.Tests.GamePlay.States;

/// <summary>A consent service whose answers a test gives: at once, later (<see cref="AnswerUpdate"/>), from another thread, or by throwing.</summary>
public sealed class ScriptedUserConsentService : IUserConsentService
{
    private Action<ConsentError?>? _update;
    private Action<ConsentError?>? _form;

    public bool IsConsentRequired { get; set; }

    public bool CanRequestAds { get; set; }

    /// <summary>Answer each update at once with this; null: wait for <see cref="AnswerUpdate"/>.</summary>
    public Func<ConsentError?>? UpdateAnswer { get; set; } = () => null;

    /// <summary>Answer the form at once with this; null: wait for <see cref="AnswerForm"/>.</summary>
    public Func<ConsentError?>? FormAnswer { get; set; } = () => null;

    public bool Throws { get; set; }

    public int Updates { get; private set; }

    public int FormsShown { get; private set; }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<ConsentError?> done)
    {
        if (Throws)
        {
            throw new InvalidOperationException("consent service down");
        }

        Updates++;
        if (UpdateAnswer != null)
        {
            done(UpdateAnswer());
        }
        else
        {
            _update = done;
        }
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed)
    {
        FormsShown++;
        if (FormAnswer != null)
        {
            dismissed(FormAnswer());
        }
        else
        {
            _form = dismissed;
        }
    }

    public void AnswerUpdate(ConsentError? error) => Take(ref _update)(error);

    public void AnswerForm(ConsentError? error) => Take(ref _form)(error);

    private static Action<ConsentError?> Take(ref Action<ConsentError?>? pending)
    {
        var callback = pending ?? throw new InvalidOperationException("no request is waiting");
        pending = null;
        return callback;
    }
}
