/*
 * Sends tutorial events into the service and records the interface events it answers with. One
 * broker is passed for both constructor arguments, so triggers and replies travel on the same bus.
 * Each recorded entry is a step's number or the word cancel, which lets a test compare the whole
 * sequence in order. Refused calls made directly on the service throw to the caller, while
 * failures inside a bus handler end up in the captured log.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Tutorial;

namespace Veltrand.Game.Tests.GamePlay.Tutorial;

/// <summary>The tutorial service between the simulation's tutorial events and the interface's step events.</summary>
public sealed class TutorialServiceTests : IDisposable
{
    private const string Id = "e7a1c4b2f9d84a6c9b3e5f1a2d7c8b40";

    private readonly LogCapture _log = new();
    private readonly GameEventBroker _bus = new();
    private readonly TutorialService _service;
    private readonly RaceInputTutorial _tutorial = Tutorial(Id, 4);
    private readonly List<string> _applied = [];

    public TutorialServiceTests()
    {
        _service = new TutorialService(_bus, _bus);
        var store = new TutorialDataStore();
        // The tutorial under test is second in the store, so a lookup has to match the id and
        // cannot just take the first entry.
        store.SetTutorials(Tutorial("0000000000000000000000000000abcd", 1), _tutorial);
        _service.Store = store;
        _bus.Subscribe<TutorialApplyStepUIGameEvent>(e => _applied.Add(((AreaTutorialStepRestriction)e.Restriction!).Center.X.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        _bus.Subscribe<TutorialCancelCurrentRestrictionGameEvent>(_ => _applied.Add("cancel"));
    }

    private IGameEventSender Sender => _bus;

    public void Dispose()
    {
        _service.Dispose();
        _log.Dispose();
    }

    private static RaceInputTutorial Tutorial(string id, int steps)
    {
        var tutorial = new RaceInputTutorial { Name = "tutorial_" + id[^4..] };
        tutorial.SetGuid(Id128.Parse(id));
        tutorial.SetId(id);
        // Step i gets its centre at X = i, so a recorded 2 means the step at index 2 was applied.
        tutorial.SetSteps([.. Enumerable.Range(0, steps).Select(i => new TutorialStep { Restriction = new AreaTutorialStepRestriction { Center = new(i, 0) } })]);
        return tutorial;
    }

    private void Reach(string id, int step) => Sender.SendEvent<TutorialTriggerReachedEvent>(e =>
    {
        e.TutorialId = id;
        e.StepIndex = step;
    });

    [Fact]
    public void TriggersReachedInAnyOrderApplyTheirStepsInThatOrder()
    {
        // Starting applies no step by itself, as the list begins with the first trigger's 2. A
        // repeated trigger applies its step again, and reaching the last step, index 3 of 4,
        // leaves the tutorial running.
        Sender.SendEvent<TutorialStartGameEvent>(e => e.TutorialId = Id);
        Reach(Id, 2);
        Reach(Id, 0);
        Reach(Id, 3);
        Reach(Id, 3);
        _service.DeactivateCurrentStep();

        Assert.Same(_tutorial, _service.CurrentTutorial);
        Assert.Equal(-1, _service.CurrentStepIndex);
        Assert.Equal(["2", "0", "3", "3", "cancel"], _applied);
    }

    [Fact]
    public void TriggersBeforeAnyStartOrOfAnotherTutorialAreIgnored()
    {
        Reach(Id, 1);
        Sender.SendEvent<TutorialStartGameEvent>(e => e.TutorialId = Id);
        // Step 0 exists in that other tutorial, so the trigger is dropped because a different one
        // is running, not for a bad index.
        Reach("0000000000000000000000000000abcd", 0);

        Assert.Empty(_applied);
    }

    [Fact]
    public void NextStepWalksTheStepsThenStopsAndAStopWithoutATutorialIsRefused()
    {
        var two = Tutorial("00000000000000000000000000000002", 2);
        _service.StartTutorial(two);

        // The calls run left to right: two steps succeed, the third call finds none left and ends
        // the tutorial, which is why StopTutorial then throws.
        Assert.Equal([true, true, false], [_service.NextStep(), _service.NextStep(), _service.NextStep()]);
        Assert.Null(_service.CurrentTutorial);
        var error = Assert.Throws<InvalidOperationException>(_service.StopTutorial);
        Assert.Equal("Cannot stop tutorial before starting it.", error.Message);
    }

    [Theory]
    [InlineData("missing", "No Tutorial found with id 0123456789abcdef0123456789abcdef")]
    [InlineData("step", "Step with index 4 not exists.")]
    public void BrokenStartsAndStepsAreLoggedByTheBusAndChangeNothing(string fault, string message)
    {
        Sender.SendEvent<TutorialStartGameEvent>(e => e.TutorialId = Id);
        if (fault == "missing")
        {
            Sender.SendEvent<TutorialStartGameEvent>(e => e.TutorialId = "0123456789abcdef0123456789abcdef");
        }
        else
        {
            // With four steps the valid indices are 0 to 3, so 4 is the first one out of range.
            Reach(Id, 4);
        }

        Assert.Same(_tutorial, _service.CurrentTutorial);
        Assert.Empty(_applied);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Exception && l.Message == message);
    }

    [Fact]
    public void ActivatingAStepWithoutATutorialIsRefused()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _service.ActivateStep(0));

        Assert.Equal("Set tutorial before activating step.", error.Message);
    }
}
