/*
 * Steps the game's states through the rig frame by frame and checks where the flow lands, what it
 * stores and what it logs. Start performs a whole launch, while other tests request one state
 * directly and run a frame to enter it. A request or an event only takes effect in a later frame,
 * so each step is followed by Frame or by RunTo with a limit. The race tests also look at the tag
 * entities, which show the active state to the simulation.
 */
using Veltrand.Analytics;
using Veltrand.Core.GameEvents;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Consent;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.GamePlay.States;

/// <summary>Walks of the start-up states: connectivity, consent, intro, permission, and the skip rules.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GameFlowTests : IDisposable
{
    /// <summary>
    /// Declared before the rig so that it already records while the rig is built; Dispose goes the
    /// other way round.
    /// </summary>
    private readonly LogCapture _log = new();
    private readonly FlowRig _rig = new();

    public void Dispose()
    {
        _rig.Dispose();
        _log.Dispose();
    }

    private void Start()
    {
        _rig.Manager.Initialize();
        // One frame makes the first state active, so that it is there to receive the event that
        // the services are ready.
        _rig.Frame();
        _rig.Sender.SendEmptyEvent<ServicesAreReadyGameEvent>();
    }

    [Fact]
    public void AFirstLaunchOnlineSkipsTheConnectivityCheckAndStoresThatNoConsentIsNeeded()
    {
        Start();
        _rig.RunTo(_rig.Download);

        // The whole path is compared, so the missing CheckInetState is part of the expectation:
        // with access already known it is skipped and never activated.
        Assert.Equal(["activated InitState from none", "activated GdprState from InitState", "activated ContentDownloadingState from GdprState"], _rig.Journal.Where(l => l.StartsWith("activated", StringComparison.Ordinal)));
        var consent = ConsentStorage.GetConsentInformation();
        // A user outside regulation still gets a filled record, with both permissions granted, so
        // later readers need not treat a missing answer as a special case.
        Assert.True(consent.Filled);
        Assert.False(consent.Needed);
        Assert.True(consent.ObtainedForData && consent.ObtainedForPersonalization);
        Assert.Equal(0, _rig.Consent.FormsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AConsentFormDismissedStoresARegulatedUserWithTheAdvertAnswer(bool adverts)
    {
        _rig.Consent.IsConsentRequired = true;
        _rig.Consent.CanRequestAds = adverts;
        Start();
        _rig.RunTo(_rig.Download);

        var consent = ConsentStorage.GetConsentInformation();
        Assert.Equal(1, _rig.Consent.FormsShown);
        // Dismissing the form counts as consent for data in both cases; only the answer on adverts
        // decides about personalisation.
        Assert.True(consent.Needed && consent.ObtainedForData);
        Assert.Equal(adverts, consent.ObtainedForPersonalization);
    }

    [Theory]
    [InlineData("update", "[gdpr] error: msg='no network', code=2")]
    [InlineData("form", "[gdpr] form error: msg='no network', code=2")]
    [InlineData("throws", "consent service down")]
    public void AConsentErrorWaitsInTheConnectivityCheckUntilTheServerAnswersThenAsksAgain(string failure, string logged)
    {
        var error = new ConsentError(2, "no network");
        // The form is shown only when consent is required, so only this case needs the flag. The
        // other two fail before a form could appear.
        _rig.Consent.IsConsentRequired = failure == "form";
        if (failure == "update")
        {
            // The count already includes the current call, so the first update fails and the
            // second succeeds. The form case below works the same way.
            _rig.Consent.UpdateAnswer = () => _rig.Consent.Updates == 1 ? error : null;
        }
        else if (failure == "form")
        {
            _rig.Consent.FormAnswer = () => _rig.Consent.FormsShown == 1 ? error : null;
        }
        else
        {
            _rig.Consent.Throws = true;
        }

        // Without a network the connectivity check cannot be skipped, so the flow stays there
        // after the error and the test can observe it.
        _rig.Reachable = false;
        Start();
        _rig.RunTo(_rig.CheckInet);
        Assert.True(_log.Lines.Any(l => l.Message.Contains(logged, StringComparison.Ordinal)), logged);
        // A failed attempt must not leave a record, or the next pass would take the question as
        // answered.
        Assert.False(ConsentStorage.GetConsentInformation().Filled);
        _rig.Frames(5);
        Assert.Same(_rig.CheckInet, _rig.Active);

        // Cleared before the network returns, because consent is asked again as soon as the probe
        // succeeds.
        _rig.Consent.Throws = false;
        _rig.Reachable = true;
        _rig.RunTo(_rig.Download);
        Assert.True(ConsentStorage.GetConsentInformation().Filled);
    }

    [Fact]
    public void AProbeThatSucceededBeforeTheConnectivityCheckWasEnteredMovesOnAtEntry()
    {
        _rig.Manager.RequestGameState(_rig.Init);
        _rig.Frame();
        _rig.Reachable = false;
        // Access must be lost before the check is requested, otherwise the request would pass
        // straight through it.
        _rig.Inet.DisconnectDetected();
        _rig.Init.RequestGameState(_rig.CheckInet);

        // The probe answers (as it does at once on loopback) in the frame before the tick enters the state.
        _rig.Reachable = true;
        // Within this frame the probe succeeds first and the tick enters the state afterwards. The
        // news is over by then, so the state has to look at the current access on entry; waiting
        // for the next change would leave it stuck.
        _rig.Frame();
        Assert.True(_rig.Inet.IsInternetAccessible);
        Assert.Same(_rig.CheckInet, _rig.Active);
        _rig.RunTo(_rig.Gdpr, limit: 2);
    }

    [Fact]
    public void ConsentStateExitedBeforeTheAnswerRequestsNothing()
    {
        // With no scripted answer the request stays open until the test calls AnswerUpdate.
        _rig.Consent.UpdateAnswer = null;
        _rig.Manager.RequestGameState(_rig.Gdpr);
        _rig.Frame();
        _rig.Gdpr.RequestGameState(_rig.Meta);
        _rig.Frame();

        // An error would normally send the flow to the connectivity check. Consent has been left
        // by now, so the late answer must neither request a state nor start a probe.
        _rig.Consent.AnswerUpdate(new ConsentError(1, "late"));
        _rig.Frames(3);

        Assert.Same(_rig.Meta, _rig.Active);
        Assert.Null(_rig.Manager.RequestedState);
        Assert.False(_rig.Inet.IsProbing);
    }

    [Fact]
    public void AnAnswerFromAnotherThreadIsHandledOnTheMainThread()
    {
        _rig.Consent.UpdateAnswer = null;
        var main = Environment.CurrentManagedThreadId;
        _rig.Manager.RequestGameState(_rig.Gdpr);
        _rig.Frame();

        var answered = new Thread(() => _rig.Consent.AnswerUpdate(null));
        answered.Start();
        // The join has a limit so that a deadlock fails the test instead of hanging the run.
        Assert.True(answered.Join(TimeSpan.FromSeconds(30)));
        // The answer has arrived, but nothing may happen on the foreign thread. The request and
        // the stored record appear only once the main thread runs its frames.
        Assert.Null(_rig.Manager.RequestedState);
        Assert.False(ConsentStorage.GetConsentInformation().Filled);

        var requestedOn = -1;
        // The handler runs on the thread that activates the state, so the recorded number tells
        // which thread carried on the flow.
        _rig.Bus.Subscribe<GameStateActivatedGameEvent>(_ => requestedOn = Environment.CurrentManagedThreadId);
        _rig.RunTo(_rig.Download, limit: 5);
        Assert.Equal(main, requestedOn);
        Assert.True(ConsentStorage.GetConsentInformation().Filled);
    }

    [Fact]
    public void TheIntroIsShownOnceEvenWhenInterrupted()
    {
        _rig.Settings.IntroPlayed = false;
        _rig.Manager.RequestGameState(_rig.Download.NextDefaultState);
        _rig.Frame();
        Assert.Same(_rig.Intro, _rig.Active);
        // The intro is marked as played on entry, not at its end. This is what makes an
        // interrupted intro count as shown.
        Assert.True(_rig.Settings.IntroPlayed);

        // Interrupted: the game leaves the intro without its end; asked again, it hands on to its next state.
        _rig.Intro.RequestGameState(_rig.Meta);
        _rig.Frame();
        _rig.Meta.RequestGameState(_rig.Intro);
        _rig.Frame();

        Assert.Same(_rig.NotificationConsent, _rig.Active);
    }

    [Fact]
    public void TheIntroEndsWithItsFinishedEvent()
    {
        _rig.Settings.IntroPlayed = false;
        _rig.Manager.RequestGameState(_rig.Intro);
        _rig.Frame();
        _rig.Sender.SendEmptyEvent<IntroFinishedGameEvent>();
        // Four frames are enough for the permission and tracking states to hand on to meta, so
        // neither may wait for an event of its own.
        _rig.RunTo(_rig.Meta, limit: 4);

        Assert.Contains("activated NotificationConsentState from IntroState", _rig.Journal);
        Assert.Contains("activated IosAttState from NotificationConsentState", _rig.Journal);
        Assert.True(_log.Contains(LogLevel.Info, "[NotificationConsentState] Start requesting notification permission"));
    }

    [Fact]
    public void ARequestThroughAChainOfSkippedStatesLandsOnTheFirstThatIsNotSkipped()
    {
        // Connectivity known, intro played: both hand the request on in one step.
        var onward = _rig.CheckInet.NextDefaultState!;
        // Puts two states that can be skipped next to each other by leaving out consent and
        // download.
        _rig.CheckInet.SetNextDefaultState(_rig.Intro);
        _rig.Manager.RequestGameState(_rig.CheckInet);
        _rig.Frame();

        Assert.Same(_rig.NotificationConsent, _rig.Active);
        // The only line in the journal is the landing: skipped states are not activated, not even
        // for a moment.
        Assert.Equal(["activated NotificationConsentState from none"], _rig.Journal);
        _rig.CheckInet.SetNextDefaultState(onward);
    }

    [Fact]
    public void AFailingPermissionRequestCountsAsAnAnswer()
    {
        _rig.Layer.Dispose();
        var failing = new Veltrand.GamePlay.Services.NotificationManager();
        failing.Inject(new Veltrand.Core.Services.MetaTimeService(), new ThrowingLayer());
        failing.InitializeAsync();
        // Replaces the manager the rig injected, so the state asks the layer that fails.
        _rig.NotificationConsent.Inject(failing);

        _rig.Manager.RequestGameState(_rig.NotificationConsent);
        // Reaching meta shows that the flow goes on after a failure; a permission error must not
        // hold the player in the start-up.
        _rig.RunTo(_rig.Meta, limit: 4);

        Assert.True(_log.Contains(LogLevel.Warning, "[NotificationConsentState] permission request failed: denied by the layer"));
    }

    [Fact]
    public void LoadingWaitsForEveryCarEvenWhenAnotherTokenGoesFirst()
    {
        var other = new object();
        _rig.Readiness.AddToken(other);
        _rig.Manager.RequestGameState(_rig.Loading);
        _rig.Frame();

        // Readiness holds as long as a token is left. Loading has added its own on entry, so
        // removing the foreign one does not open the gate.
        _rig.Readiness.RemoveToken(other);
        _rig.Frames(3);
        Assert.Same(_rig.Loading, _rig.Active);

        // This event makes loading give back its token, the last one, and the flow moves to the
        // countdown.
        _rig.Sender.SendEmptyEvent<AllCarsCreatedGameEvent>();
        _rig.Frame();
        Assert.Same(_rig.CountDown, _rig.Active);
        Assert.True(_rig.Readiness.Ready);
    }

    [Fact]
    public void LeavingLoadingBeforeTheCarsReleasesItsToken()
    {
        _rig.Manager.RequestGameState(_rig.Loading);
        _rig.Frame();
        Assert.False(_rig.Readiness.Ready);

        // Leaving must return the token even though the cars never came, or the service would stay
        // unready for whoever waits on it next.
        _rig.Loading.RequestGameState(_rig.Meta);
        _rig.Frame();

        Assert.True(_rig.Readiness.Ready);
    }

    /// <summary>
    /// The rows name states by string because the data is static, while the state objects belong to
    /// each test's own rig.
    /// </summary>
    public static TheoryData<string, string> LeaveAnswers => new()
    {
        { nameof(CountDownState), nameof(MetaState) },
        { nameof(RaceState), nameof(MetaState) },
        { nameof(RacePausedState), nameof(MetaState) },
        // The finished state takes its next default state (here loading, to tell it from the leave state).
        { nameof(RaceFinishedState), nameof(LoadingState) },
    };

    [Theory]
    [MemberData(nameof(LeaveAnswers))]
    public void LeavingTheRaceMovesEachRaceStateToItsLink(string state, string expected)
    {
        GameState from = state switch
        {
            nameof(CountDownState) => _rig.CountDown,
            nameof(RaceState) => _rig.Race,
            nameof(RacePausedState) => _rig.Paused,
            _ => _rig.Finished,
        };
        _rig.Meta.SetNextDefaultState(null);
        _rig.Finished.SetNextDefaultState(_rig.Loading);
        _rig.Manager.RequestGameState(from);
        _rig.Frame();

        _rig.Sender.SendEmptyEvent<RaceLeftGameGameEvent>();
        _rig.Frame();

        Assert.Equal(expected, _rig.Active!.Name);
    }

    [Fact]
    public void TheRaceStartIsAnnouncedAfterItsTagIsQueuedAndTheResultMovesOn()
    {
        var queuedAtStart = -1;
        // Records how many commands are waiting at the moment the start is announced. A count
        // above zero means the tag was queued before the event, so it comes into being in the same
        // frame's playback.
        _rig.Bus.Subscribe<RaceStartedGameEvent>(_ => queuedAtStart = _rig.World.EndSimulationCommandBuffer.Count);
        _rig.Manager.RequestGameState(_rig.CountDown);
        _rig.Frame();
        Assert.Equal(1, _rig.TagCount<CountDownState.CountDownGameStateTagEcs>());

        _rig.CountDown.RequestGameState(_rig.Race);
        _rig.Frame();
        Assert.True(queuedAtStart > 0);
        // The old tag goes and the new one comes in the same frame, so the simulation does not see
        // two states at its end.
        Assert.Equal(0, _rig.TagCount<CountDownState.CountDownGameStateTagEcs>());
        Assert.Equal(1, _rig.TagCount<RaceState.RaceGameStateTagEcs>());

        _rig.Sender.SendEmptyEvent<RaceFinishedGameEvent>();
        _rig.Frame();
        Assert.Same(_rig.Finished, _rig.Active);
        Assert.Equal(0, _rig.TagCount<RaceState.RaceGameStateTagEcs>());
        Assert.Equal(1, _rig.TagCount<RaceFinishedState.RaceFinishedGameStateTagEcs>());
    }

    /// <summary>
    /// Only the permission request matters here; the other members do nothing, so that the
    /// notification manager can start on this layer.
    /// </summary>
    private sealed class ThrowingLayer : Veltrand.Engine.Notifications.INotificationLayer
    {
        public event Action<Veltrand.Engine.Notifications.LocalNotification>? NotificationReceived { add { } remove { } }

        public void RegisterChannels(IReadOnlyList<Veltrand.Engine.Notifications.NotificationChannel> channels)
        {
        }

        public Veltrand.Engine.Notifications.LocalNotification? CreateNotification() => null;

        public void Schedule(Veltrand.Engine.Notifications.LocalNotification notification)
        {
        }

        public void Cancel(int id)
        {
        }

        public void CancelAllScheduled()
        {
        }

        public void Dismiss(int id)
        {
        }

        public void DismissAll()
        {
        }

        public Veltrand.Engine.Notifications.LocalNotification? GetLastNotification() => null;

        /// <summary>
        /// The error is carried by the returned task and not thrown by the call, so the state meets
        /// it when it awaits the answer. Its message is the one expected in the warning.
        /// </summary>
        public Task RequestPermissionAsync(CancellationToken cancellationToken = default) => Task.FromException(new InvalidOperationException("denied by the layer"));

        public void DeliverDue(DateTime localNow)
        {
        }

        public void Dispose()
        {
        }
    }
}
