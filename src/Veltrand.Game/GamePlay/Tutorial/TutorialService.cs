using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay.Tutorial;

/// <summary>
/// Keeps the current tutorial: a track's start event makes it current, a reached trigger applies its step in the
/// interface, and the end of a step cancels the step's restriction. Steps are addressed by the trigger's index,
/// so triggers reached in any order apply their steps in that order. Main thread only.
/// </summary>
public sealed class TutorialService : IDisposable
{
    private readonly IGameEventSender _eventSender;
    private Subscriptions _subscriptions;

    public TutorialService(IGameEventSender eventSender, IGameEventListener eventListener)
    {
        _eventSender = eventSender;
        _subscriptions += eventListener.Subscribe<TutorialStartGameEvent>(OnTutorialStart);
        _subscriptions += eventListener.Subscribe<TutorialTriggerReachedEvent>(OnTutorialTriggerReached);
    }

    public ITutorial? CurrentTutorial { get; private set; }

    public int CurrentStepIndex { get; private set; } = -1;

    /// <summary>The store the start event's id is looked up in; the preloaded one unless a test sets its own.</summary>
    public TutorialDataStore? Store { get; set; }

    public void StartTutorial(ITutorial tutorial)
    {
        CurrentTutorial = tutorial ?? throw new ArgumentNullException(nameof(tutorial));
        CurrentStepIndex = -1;
    }

    /// <exception cref="InvalidOperationException">No tutorial is current.</exception>
    public void StopTutorial()
    {
        if (CurrentTutorial == null)
        {
            throw new InvalidOperationException("Cannot stop tutorial before starting it.");
        }

        CurrentTutorial = null;
    }

    /// <summary>Applies the next step; false (and no tutorial) past the last.</summary>
    /// <exception cref="InvalidOperationException">No tutorial is current.</exception>
    public bool NextStep()
    {
        var tutorial = CurrentTutorial ?? throw new InvalidOperationException("Set tutorial before activating step.");
        var next = CurrentStepIndex + 1;
        if (next >= tutorial.Steps.Count)
        {
            StopTutorial();
            return false;
        }

        CurrentStepIndex = next;
        ActivateStep(next);
        return true;
    }

    /// <summary>Sends the step's restriction and graphic to the interface; the current index stays as it is.</summary>
    /// <exception cref="InvalidOperationException">No tutorial is current, or it has no such step.</exception>
    public void ActivateStep(int stepIndex)
    {
        var tutorial = CurrentTutorial ?? throw new InvalidOperationException("Set tutorial before activating step.");
        if (stepIndex < 0 || stepIndex >= tutorial.Steps.Count)
        {
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Step with index {0} not exists.", stepIndex));
        }

        var step = tutorial.Steps[stepIndex];
        _eventSender.SendEvent<TutorialApplyStepUIGameEvent>(e =>
        {
            e.Restriction = step.Restriction;
            e.AdditionalGraphic = step.AdditionalGraphicPrefab;
        });
    }

    /// <summary>The player did what the step teaches (the interceptors call it); works with or without a current tutorial.</summary>
    public void DeactivateCurrentStep() => CancelCurrentRestriction();

    public void CancelCurrentRestriction() => _eventSender.SendEmptyEvent<TutorialCancelCurrentRestrictionGameEvent>();

    public void Dispose() => _subscriptions.Dispose();

    private void OnTutorialStart(TutorialStartGameEvent e)
    {
        var store = Store ?? TutorialDataStore.Instance ?? throw new InvalidOperationException("No Tutorial found with id " + e.TutorialId);
        StartTutorial(store.GetTutorial(e.TutorialId));
    }

    private void OnTutorialTriggerReached(TutorialTriggerReachedEvent e)
    {
        if (CurrentTutorial == null || !string.Equals(CurrentTutorial.Id, e.TutorialId, StringComparison.Ordinal))
        {
            return;
        }

        ActivateStep(e.StepIndex);
    }
}
