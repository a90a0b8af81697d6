using System.Text.Json.Serialization;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Consent;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The consent step, entered on every start-up: updates the consent information and, when the rules ask for it,
/// shows the form; stores the answer in <see cref="ConsentStorage"/> and moves on. An error (or a failing consent
/// service) starts the connectivity probe and goes to the error state. The service may answer on another thread:
/// its answers come back to the main thread before anything is stored or requested, and an exit before the
/// answer requests nothing.
/// </summary>
public class GdprState : GameState
{
    [JsonInclude]
    [JsonPropertyName("_errorState")]
    private DataId<GameState> _errorState;

    private CheckInetAccessService? _inet;
    private IUserConsentService? _consent;

    [JsonIgnore]
    public GameState? ErrorState => _errorState.Asset;

    [Inject]
    public void Inject(CheckInetAccessService inet, IUserConsentService consent)
    {
        _inet = inet;
        _consent = consent;
    }

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetErrorState(GameState? state) => _errorState = state == null ? default : new DataId<GameState>(state);

    protected override void OnEnter() => CheckConsentAsync(ExitCancellationToken).Forget();

    private async Task CheckConsentAsync(CancellationToken exit)
    {
        ConsentError? error;
        try
        {
            error = await ObtainConsentAsync(exit);
        }
        catch (OperationCanceledException) when (exit.IsCancellationRequested)
        {
            return;
        }

        if (exit.IsCancellationRequested)
        {
            return;
        }

        if (error != null)
        {
            _inet?.DisconnectDetected();
            RequestGameState(ErrorState);
            return;
        }

        RequestNextDefaultGameState();
    }

    // Null when the consent is known and stored.
    private async Task<ConsentError?> ObtainConsentAsync(CancellationToken exit)
    {
        var consent = _consent ?? throw new InvalidOperationException("GdprState has not been injected");
        var update = await AnswerAsync(done => consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), done), exit);
        if (update != null)
        {
            Log.Error($"[gdpr] error: msg='{update.Message}', code={update.Code}");
            return update;
        }

        // Outside the consent rules nothing is shown: the record says so and the form is skipped.
        if (!consent.IsConsentRequired)
        {
            ConsentStorage.SaveConsentInformation(needed: false, obtainedForData: true, obtainedForPersonalization: true);
            return null;
        }

        var form = await AnswerAsync(consent.LoadAndShowConsentFormIfRequired, exit);
        if (form != null)
        {
            Log.Error($"[gdpr] form error: msg='{form.Message}', code={form.Code}");
            return form;
        }

        ConsentStorage.SaveConsentInformation(needed: true, obtainedForData: true, obtainedForPersonalization: consent.CanRequestAds);
        return null;
    }

    // One call of the consent service, its callback from any thread, resumed on the main thread (the await posts
    // there); a service that throws counts as a consent error.
    private static async Task<ConsentError?> AnswerAsync(Action<Action<ConsentError?>> call, CancellationToken exit)
    {
        var answer = new TaskCompletionSource<ConsentError?>();
        using var registration = exit.Register(() => answer.TrySetCanceled(exit));
        try
        {
            call(e => answer.TrySetResult(e));
        }
        catch (Exception e)
        {
            Log.Exception(e);
            answer.TrySetResult(new ConsentError(-1, e.Message));
        }

        var result = await answer.Task;
        await MainThread.NextFrame(exit);
        return result;
    }
}
