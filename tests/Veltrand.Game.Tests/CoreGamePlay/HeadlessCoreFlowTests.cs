/*
 * Runs GameStateManager, AsyncInitializer, ReadinessService and PanicService in one container,
 * with StepService as the startup work and HookState as states whose entry calls a delegate. Each
 * pass of the loop updates the scheduler and then ticks the container. Startup completion raises
 * the event that moves init to lobby, and entering lobby triggers the panic. Service names and
 * "frame N: state" lines share one journal, which the assertions split by prefix.
 */
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.Data;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.Core.l10n;

namespace Veltrand.Game.Tests.CoreGamePlay;

/// <summary>
/// A headless host: a container starts services in InitOrder groups with progress, the readiness event moves the
/// state machine on one transition per frame, a failing step panics and the panic text is the localized one.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class HeadlessCoreFlowTests : IDisposable
{
    private readonly FrameScheduler _scheduler = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _journal = [];
    /// <summary>
    /// A field because the activation handler reads it while the loop advances it, stamping each
    /// transition with its frame.
    /// </summary>
    private long _frame;

    public HeadlessCoreFlowTests()
    {
        // The stored language is Russian, which decides the panic text expected at the end.
        // LocalizationManager is static, so Dispose has to put a default platform back for later
        // tests.
        LocalizationManager.Reset(new FakeLocalizationPlatform(stored: "Russian"));
    }

    public void Dispose()
    {
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        _log.Dispose();
    }

    [Fact]
    public void ServicesStartInGroupsThenTheFlowWalksIntoPanicOneTransitionPerFrame()
    {
        using var mainThread = _scheduler.Install();
        var manager = new GameStateManager();
        manager.SetGuid(Id128.NewRandom());
        var panic = State("panic");
        var lobby = State("lobby");
        var init = State("init", next: lobby);
        // The subscription lasts only while init is active, so the readiness event can move the
        // flow on just from there.
        init.OnEntered = s => s.SubscribeDuringTheState<ServicesAreReadyGameEvent>(_ => s.RequestNextDefaultGameState());
        manager.SetStates(init, panic);

        // Has the lowest order and does real work, loading the localization tables, so the text
        // looked up on entering lobby is available by then.
        var localization = new StepService("l10n", -2, 2, _journal, LocalizationManager.InitAsync);
        // Save and races share order 0 and form one group of 2 and 4 frames. Within a group the
        // journal follows the binding order, so the array order matters.
        var steps = new[] { new StepService("cache", -1, 3, _journal), new StepService("save", 0, 2, _journal), new StepService("races", 0, 4, _journal), new StepService("store", 1, 1, _journal) };
        using var container = DiContainer.Build([], b =>
        {
            b.BindInterfaces<GameEventBroker>();
            b.BindSelfAndInterfaces<ReadinessService>();
            b.BindSelfAndInterfaces<AsyncInitializer>();
            b.BindInstance(manager).AsSelf().AsInterfaces();
            b.Bind<IFlowScriptFactory, InjectingFlowScriptFactory>();
            b.BindSelfAndInterfaces<PanicService>();
            b.BindInstance(localization).AsInterfaces();
            foreach (var step in steps)
            {
                b.BindInstance(step).AsInterfaces();
            }

            foreach (var state in new[] { init, lobby, panic })
            {
                // The states were made by hand, outside the container, so they must be queued to
                // receive their dependencies.
                b.QueueForInject(state);
            }
        });
        var panicService = container.Resolve<PanicService>();
        // Evaluated on entering lobby, not here, because the tables are not loaded yet at this
        // point.
        lobby.OnEntered = _ => panicService.OnPanic(LocalizationManager.Instance.GetLocalizedString(new UiStrings().ConnectionError));
        container.Resolve<IGameEventListener>().Subscribe<GameStateActivatedGameEvent>(e => _journal.Add($"frame {_frame}: {e.NewGameState!.Name}"));
        var runner = container.Resolve<AsyncInitializer>();
        var progress = new List<float>();

        // Table files are read on library threads, so frames also wait a little real time.
        for (_frame = 1; _frame <= 5000 && manager.ActiveState != panic; _frame++)
        {
            Thread.Sleep(1);
            // The scheduler goes first, so steps waiting for a frame have moved on before the
            // container ticks the services and the state machine.
            _scheduler.Update(TimeSpan.FromMilliseconds(16));
            container.Tick();
            progress.Add(runner.Progress);
        }

        // The loop also ends after 5000 frames without panic; the message then shows how far the
        // startup came.
        Assert.True(runner.CompleteTask.IsCompletedSuccessfully, string.Join(" | ", _journal) + " | " + runner.ProgressStatus);
        Assert.Equal(
            ["l10n", "cache", "save", "races", "store"],
            _journal.Where(j => !j.StartsWith("frame", StringComparison.Ordinal)).ToList());
        // Equal to its own sorted copy, so progress never went backwards from one frame to the
        // next.
        Assert.Equal(progress.Order().ToList(), progress);
        Assert.Equal(1f, progress[^1]);

        var transitions = _journal.Where(j => j.StartsWith("frame", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, transitions.Count);
        Assert.EndsWith(": init", transitions[0], StringComparison.Ordinal);
        Assert.EndsWith(": lobby", transitions[1], StringComparison.Ordinal);
        Assert.EndsWith(": panic", transitions[2], StringComparison.Ordinal);
        // The text before the colon is the frame stamp, so "frame 12: init" gives "frame 12".
        // Three distinct stamps mean no two transitions shared a frame.
        Assert.Equal(3, transitions.Select(t => t.Split(':')[0]).Distinct().Count());

        Assert.Same(panic, manager.ActiveState);
        Assert.Equal("Ошибка соединения!\nИгра перезапустится...", panicService.PanicText);
        // Once in panic the request is refused, so another tick changes nothing.
        manager.RequestGameState(lobby);
        container.Tick();
        Assert.Same(panic, manager.ActiveState);
    }

    private HookState State(string name, GameState? next = null)
    {
        var state = new HookState { Name = name };
        state.SetGuid(Id128.NewRandom());
        state.SetNextDefaultState(next);
        return state;
    }

    public sealed class HookState : GameState
    {
        public Action<HookState>? OnEntered { get; set; }

        protected override void OnEnter() => OnEntered?.Invoke(this);
    }

    private sealed class StepService(string name, int order, int frames, List<string> journal, Func<Task>? work = null) : IAsyncInitializable, IProgressProvider
    {
        private int _done;

        public int InitOrder => order;

        /// <summary>
        /// Equality is enough because the loop in InitializeAsync stops counting exactly at frames.
        /// </summary>
        public AsyncOperationStatus ProgressStatus => _done == frames ? AsyncOperationStatus.Success : AsyncOperationStatus.InProgress;

        /// <summary>
        /// Expects frames above zero, since 0 / 0 would give NaN; one of four frames done gives
        /// 0.25.
        /// </summary>
        public float Progress => (float)_done / frames;

        public string? ProgressText => name;

        public async Task InitializeAsync()
        {
            // Written before any await, so the journal shows the order in which services start,
            // not the order in which they finish.
            journal.Add(name);
            if (work != null)
            {
                await work();
            }

            // Counts a frame only after it has passed, and starts only once the optional work is
            // done, so progress stays at 0 during that work.
            for (; _done < frames; _done++)
            {
                await MainThread.NextFrame();
            }
        }
    }
}
