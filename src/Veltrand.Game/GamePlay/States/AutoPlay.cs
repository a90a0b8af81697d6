using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.GamePlay.States;

/// <summary>
/// A developer's player for unattended runs that presses the real buttons, as a person would, with a finger of its
/// own on the interface and the Back key: in the lobby the play button, in the mode popup the quick race, in the
/// garage its start button (buying the missing fuel when the fuel popup asks); in the race the scripted player
/// steers and taps the brake above a cruising speed (the car accelerates by itself and would leave the road in the
/// first tight turn), and a finger answers each tutorial step with the input it teaches; after the race two reward
/// cards and the cards' next button, then the results' lobby button. Back in the lobby after the races asked for, it
/// is done. Congratulations are closed with Back, the rating prompt is answered "later", and any other popup standing
/// in the lobby is closed with Back. A player who drives leaves only the buttons to it. Call <see cref="Frame"/> once
/// a frame before the frame runs. Main thread only.
/// </summary>
public sealed class AutoPlay
{
    /// <summary>Frames the lobby stands before the next race is entered, as a person would look at it.</summary>
    public const int LobbyFrames = 30;

    /// <summary>Frames after a press before the next look, as a person would read what it opened (which opens a frame later).</summary>
    public const int LookFrames = 20;

    private const string BackPath = "<Keyboard>/escape";

    private readonly int _races;
    private readonly GameStateManager _states;
    private readonly RacesManager _racesManager;
    private readonly UIViewManager _views;
    private readonly AutoPlayButtonFinger _buttons;
    private readonly OnScreenButton _back;
    private readonly AutoPlayDriver? _driver;
    private readonly AutoPlayTutorialFinger? _finger;
    private GameState? _seen;
    private int _framesInState;
    private int _settle;
    private bool _leftResults;

    private AutoPlay(int races, DiContainer container, bool manualDrive)
    {
        _races = races;
        _states = container.Resolve<GameStateManager>();
        _racesManager = container.Resolve<RacesManager>();
        _views = container.Resolve<UIViewManager>();
        var listener = container.Resolve<IGameEventListener>();
        listener.Subscribe<RaceRequestedGameEvent>(_ => Entered++);
        var scenes = container.Resolve<SceneManager>();
        _buttons = new AutoPlayButtonFinger(scenes);
        var holder = scenes.CreateKeptObject("autoplay");
        _back = AutoPlayDriver.OnScreenKey(holder, "back", BackPath);
        if (manualDrive)
        {
            return;
        }

        _finger = new AutoPlayTutorialFinger(listener, _views, scenes);
        _driver = new AutoPlayDriver(holder, container.Resolve<SimulationWorldService>());
    }

    /// <summary>Races entered so far.</summary>
    public int Entered { get; private set; }

    /// <summary>Races left from their results so far.</summary>
    public int Finished { get; private set; }

    /// <summary>Every race asked for was run and the game is back in the lobby.</summary>
    public bool IsDone { get; private set; }

    /// <summary>Tutorial steps the finger has answered so far.</summary>
    public int TutorialStepsAnswered => _finger?.Answered ?? 0;

    /// <param name="races">How many races to run (1 or more).</param>
    /// <param name="container">The game container.</param>
    /// <param name="manualDrive">Leaves the driving and the tutorial's steps to the player.</param>
    public static AutoPlay Start(int races, DiContainer container, bool manualDrive = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(races, 1);
        ArgumentNullException.ThrowIfNull(container);
        Log.Info(manualDrive ? $"[autoplay] {races} race(s), driven by the player" : $"[autoplay] {races} race(s)");
        return new AutoPlay(races, container, manualDrive);
    }

    public void Frame()
    {
        var state = _states.ActiveState;
        if (!ReferenceEquals(state, _seen))
        {
            _seen = state;
            _framesInState = 0;
            _leftResults = false;
        }

        _framesInState++;
        _finger?.Frame();
        _driver?.Frame();

        if (_buttons.IsBusy)
        {
            _buttons.Frame();
            _settle = _buttons.IsBusy ? 0 : LookFrames;
            return;
        }

        if (_back.IsHeld)
        {
            _back.OnPointerUp();
            _settle = LookFrames;
            return;
        }

        if (_settle > 0)
        {
            _settle--;
            return;
        }

        if (state is ContentDownloadingState or MetaState && _framesInState >= LobbyFrames && AnswerPopups())
        {
            return;
        }

        if (_states.RequestedState != null)
        {
            return;
        }

        switch (state)
        {
            case MetaState when _framesInState >= LobbyFrames && !_racesManager.IsEnteringRace:
                InLobby();
                break;
            case RaceFinishedState when _framesInState >= LobbyFrames:
                AfterRace();
                break;
        }
    }

    // The popups that stand in the way in the lobby and on the download screen: congratulations take Back, the
    // rating prompt its "later".
    private bool AnswerPopups()
    {
        var store = ViewConfigStore.Instance;
        if (store?.CongratulationsPopup.Asset is { } congratulations && _views.GetView(congratulations) != null)
        {
            PressBack("the congratulations: Back");
            return true;
        }

        return store?.RateUsPopup.Asset is { } rateUs && Tap(rateUs, "Panel/Later", "the rating prompt: later");
    }

    private void InLobby()
    {
        var store = ViewConfigStore.Instance;
        if (store == null)
        {
            return;
        }

        if (Tap(store.RefuelPopup.Asset, "Panel/Buy", "the fuel popup: buy the missing fuel")
            || Tap(store.ModeSelectionPopup.Asset, "Panel/Quick", "the mode popup: quick race")
            || Tap(store.GarageScreen.Asset, "Start", $"race {Entered + 1} of {_races}: the garage's start button"))
        {
            return;
        }

        if (_views.Widgets.Any(c => c.UIViewType == UIViewType.Popup))
        {
            PressBack("a popup over the lobby: Back");
            return;
        }

        if (!ReferenceEquals(_views.GetCurrentScreen(), store.LobbyScreen.Asset))
        {
            return;
        }

        if (Finished >= _races)
        {
            IsDone = true;
            Log.Info($"[autoplay] done: {Finished} race(s)");
            return;
        }

        Tap(store.LobbyScreen.Asset, "Play", "the lobby's play button");
    }

    // The reward cards stand over the results: the first two cards not yet picked (the second pick brings their next
    // button), then next; then the results' lobby button.
    private void AfterRace()
    {
        var store = ViewConfigStore.Instance;
        if (store?.SelectRewardPopup.Asset is { } cards && _views.GetView<SelectRewardView>(cards) is { } popup)
        {
            if (popup.IsOpen && !Tap(cards, "Next", "the reward cards: next") && popup.Widgets.FirstOrDefault(w => !w.IsClaimed && w.SceneObject.ActiveInHierarchy) is { } card)
            {
                Tap(card.SceneObject, "the reward cards: a card");
            }

            return;
        }

        if (!_leftResults && Tap(store?.RaceResultsScreen.Asset, "Lobby", $"race {Finished + 1} of {_races} finished: the results' lobby button"))
        {
            _leftResults = true;
            Finished++;
        }
    }

    // A tap on the object at <paramref name="path"/> of the open view of <paramref name="config"/>, when it stands.
    private bool Tap(UIViewConfig? config, string path, string what) =>
        config != null && _views.GetView(config)?.SceneObject.Find(path) is { ActiveInHierarchy: true } target && Tap(target, what);

    private bool Tap(SceneObject target, string what)
    {
        _buttons.Tap(target, what);
        _buttons.Frame();
        return true;
    }

    private void PressBack(string what)
    {
        Log.Info("[autoplay] " + what);
        _back.OnPointerDown(System.Numerics.Vector2.Zero);
    }
}
