/*
 * Sets up the game's flow so that a test can step it by hand, without a window, a network or real
 * waiting. The constructor installs the frame scheduler first, then makes the services, the world
 * and the states, links and injects the states, and last hands the first and the panic state to
 * the manager. Tests request states or send events, advance with Frame, Frames or RunTo, and read
 * the outcome from Active, Journal and TagCount. The scheduler, the analytics and the default
 * world are process-wide, so the rig must be disposed before another is made.
 */
using System.Net;
using Veltrand.Analytics;
using Veltrand.Presentation.Audio;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Ecs;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Notifications;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.CoreGamePlay.GameStates;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.GamePlay.States;

/// <summary>
/// The fourteen states made in code and chained as the game's assets chain them, on one bus, with fakes for the
/// consent service, the network and the notification layer, and a simulation world as the default world.
/// <see cref="Frame"/> runs one frame: the main-thread work, the state machine's tick, the end of the simulation.
/// </summary>
public sealed class FlowRig : IDisposable
{
    private readonly FrameScheduler _scheduler = new();
    private readonly IDisposable _mainThread;
    private readonly IDisposable _analytics;
    private readonly StateGraph _graph = new();

    public FlowRig()
    {
        // Comes before the services because the connectivity probe waits on the main thread's
        // frames, which this scheduler provides.
        _mainThread = _scheduler.Install();
        _analytics = AnalyticsBackend.Use(new AnalyticsClients(new RecordingAnalyticsSink(), new DevicePreferences(null), BackgroundWork.Inline), new BuildProfileVars());
        Readiness = new ReadinessService(Bus);
        // The probe's delay is one frame instead of real time, so it retries as the test steps.
        // Reachable is read through a lambda at each probe, so a test can cut or restore the
        // network midway. The address is never contacted, since the handler below answers in its
        // place.
        Inet = new CheckInetAccessService(new ConnectivityProbe
        {
            Address = () => "http://127.0.0.1:1/version.info",
            IsNetworkReachable = () => Reachable,
            Http = new HttpClient(new AnsweringHandler()),
            Delay = (_, ct) => MainThread.NextFrame(ct),
            Seed = 7,
        });
        Inet.Inject(Bus);
        Settings = new ClientSettings(Bus, new GameSoundService(new SoundSubSystem(AudioEngine.Silent(), new FrameLoop()), Bus));
        Notifications = new NotificationManager();
        Notifications.Inject(new MetaTimeService(), Layer);
        Notifications.InitializeAsync();
        World = World.Create("flow");
        // This is a static slot, which is why tests that use the rig must not run side by side.
        DefaultWorld.Current = World;

        // Stands outside the chain; no state made below links to it.
        Panic = _graph.State("PanicState");
        // The chain is built from its end to its start because Make takes the next state as an
        // argument. Meta comes first and has no next state yet, since loading does not exist at
        // this point.
        Meta = Make<MetaState>();
        Finished = Make<RaceFinishedState>(Meta);
        Race = Make<RaceState>(Finished);
        CountDown = Make<CountDownState>(Race);
        Loading = Make<LoadingState>(CountDown);
        Att = Make<IosAttState>(Meta);
        NotificationConsent = Make<NotificationConsentState>(Att);
        Intro = Make<IntroState>(NotificationConsent);
        Download = Make<ContentDownloadingState>(Intro);
        Gdpr = Make<GdprState>(Download);
        CheckInet = Make<CheckInetState>(Gdpr);
        Init = Make<InitState>(CheckInet);
        Paused = Make<RacePausedState>(Meta);

        // Closes the circle that could not be closed while building: meta leads to loading, and
        // the race leads back to meta.
        Meta.SetNextDefaultState(Loading);
        Meta.SetRaceState(CountDown);
        CountDown.SetLeaveState(Meta);
        Race.SetLeaveState(Meta);
        Paused.SetLeaveState(Meta);
        // A failed consent request or download falls back to the connectivity check, whose next
        // state is consent again, so the walk is repeated from there.
        Gdpr.SetErrorState(CheckInet);
        Download.SetErrorState(CheckInet);
        CheckInet.Inject(Inet);
        Gdpr.Inject(Inet, Consent);
        Intro.Inject(Settings);
        NotificationConsent.Inject(Notifications);
        Loading.Inject(Readiness);
        // Last, because the states must be linked and injected before the manager can enter the
        // first one.
        Manager.SetStates(Init, Panic);
    }

    public GameEventBroker Bus => _graph.Bus;

    public GameStateManager Manager => _graph.Manager;

    /// <summary>Every activation in order, as "activated X from Y".</summary>
    public List<string> Journal => _graph.Journal;

    public ReadinessService Readiness { get; }

    public CheckInetAccessService Inet { get; }

    public ScriptedUserConsentService Consent { get; } = new();

    public ClientSettings Settings { get; }

    public DesktopNotificationLayer Layer { get; } = new();

    public NotificationManager Notifications { get; }

    public World World { get; }

    /// <summary>Whether the network is there for the connectivity probe.</summary>
    public bool Reachable { get; set; } = true;

    public InitState Init { get; }

    public CheckInetState CheckInet { get; }

    public GdprState Gdpr { get; }

    public ContentDownloadingState Download { get; }

    public IntroState Intro { get; }

    public NotificationConsentState NotificationConsent { get; }

    public IosAttState Att { get; }

    public MetaState Meta { get; }

    public LoadingState Loading { get; }

    public CountDownState CountDown { get; }

    public RaceState Race { get; }

    public RacePausedState Paused { get; }

    public RaceFinishedState Finished { get; }

    public GameState Panic { get; }

    public GameState? Active => Manager.ActiveState;

    public IGameEventSender Sender => Bus;

    /// <summary>One frame on the main thread's context (the test runner has its own), as the game loop runs it.</summary>
    public void Frame()
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_scheduler.Context);
        try
        {
            // The order matters. Waiting work runs first, so a request it makes is taken by the
            // tick of the same frame. The command buffer is played back last, so tags queued while
            // entering a state exist when Frame returns.
            _scheduler.Update(TimeSpan.FromMilliseconds(16));
            Manager.Tick();
            World.EndSimulationCommandBuffer.Playback();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="state"/> is active, at most <paramref name="limit"/>.</summary>
    public void RunTo(GameState state, int limit = 60)
    {
        // The state is tested before each frame, so a state that is already active costs no frame.
        // With the default limit the walk covers at most 60 x 16 = 960 ms of game time.
        for (var i = 0; i < limit && Active != state; i++)
        {
            Frame();
        }

        Assert.True(Active == state, $"expected {state.Name}, at {Active?.Name ?? "none"}");
    }

    /// <summary>
    /// Counts entities that carry both the general state component and the given tag. A tag still
    /// waiting in the command buffer is not counted.
    /// </summary>
    public int TagCount<T>()
        where T : struct, IComponentData => World.EntityManager.Query().WithAll<Veltrand.CoreGamePlay.Ecs.Components.GameStateEcs, T>().Build().CalculateEntityCount();

    public void Dispose()
    {
        // The slot is cleared before the world is disposed, so that no one can pick up a dead
        // world through it.
        DefaultWorld.Current = null;
        World.Dispose();
        _analytics.Dispose();
        _mainThread.Dispose();
    }

    private T Make<T>(GameState? next = null)
        where T : GameState, new()
    {
        // The type's name becomes the state's name; the journal lines and the tests that compare
        // with nameof depend on it.
        var state = new T { Name = typeof(T).Name };
        state.SetGuid(Id128.NewRandom());
        state.SetNextDefaultState(next);
        state.Inject(_graph.Scripts, Manager, Bus, Bus);
        return state;
    }

    // The content server answers every probe at once.
    private sealed class AnsweringHandler : HttpMessageHandler
    {
        /// <summary>
        /// Returns a finished task, so the probe gets its answer without leaving the process.
        /// Failure is simulated through Reachable, not here.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK));
    }
}
