using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.GamePlay.States;

/// <summary>
/// A developer's player for unattended runs: in the lobby it does what the play button will (a quick race through
/// the races manager), in the race the scripted player steers and taps the brake above a cruising speed (the car
/// accelerates by itself and would leave the road in the first tight turn), a finger answers each tutorial step
/// with the input it teaches, and on the results it does what their lobby button will (leave the race); after the
/// races asked for, back in the lobby, it is done. The download screen waits for its congratulations and its rating
/// prompt pauses the game: it closes each congratulation and answers the prompt "later", as a person would. A player
/// who drives leaves only the buttons to it. Call <see cref="Frame"/> once a frame before the frame runs. Main
/// thread only.
/// </summary>
public sealed class AutoPlay
{
    /// <summary>Frames the lobby stands before the next race is entered, as a person would look at it.</summary>
    public const int LobbyFrames = 30;

    /// <summary>Lane speed (m/s) above which the brake is tapped: every starter turn holds at it.</summary>
    public const float Cruise = 22f;

    private const string BrakePath = "<Keyboard>/s";

    private readonly int _races;
    private readonly GameStateManager _states;
    private readonly RacesManager _racesManager;
    private readonly SimulationWorldService _worlds;
    private readonly UIViewManager _views;
    private readonly ScriptedPlayer? _player;
    private readonly OnScreenButton? _brake;
    private readonly AutoPlayTutorialFinger? _finger;
    private EntityManager? _manager;
    private EntityQuery _players = null!;
    private GameState? _seen;
    private int _framesInState;
    private bool _acted;

    private AutoPlay(int races, DiContainer container, bool manualDrive)
    {
        _races = races;
        _states = container.Resolve<GameStateManager>();
        _racesManager = container.Resolve<RacesManager>();
        _worlds = container.Resolve<SimulationWorldService>();
        _views = container.Resolve<UIViewManager>();
        if (manualDrive)
        {
            return;
        }

        var scenes = container.Resolve<SceneManager>();
        _finger = new AutoPlayTutorialFinger(container.Resolve<IGameEventListener>(), _views, scenes);
        var holder = scenes.CreateKeptObject("autoplay");
        _player = ScriptedPlayer.Create(holder);
        var brake = holder.CreateChild("brake");
        brake.SetActive(false);
        _brake = brake.AddComponent<OnScreenButton>();
        _brake.ControlPath = BrakePath;
        _brake.TracksPointer = false;
        brake.SetActive(true);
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
            _acted = false;
        }

        _framesInState++;
        _finger?.Frame();
        if (_player != null && _brake != null && _worlds.World is { IsDisposed: false } world)
        {
            _player.Steer(world.EntityManager);
            HoldCruise(world.EntityManager, _brake);
        }

        if (state is ContentDownloadingState or MetaState && _framesInState >= LobbyFrames)
        {
            AnswerDownloadPopups();
        }

        if (_acted || _states.RequestedState != null)
        {
            return;
        }

        switch (state)
        {
            case MetaState when _framesInState >= LobbyFrames && !_racesManager.IsEnteringRace:
                _acted = true;
                if (Finished >= _races)
                {
                    IsDone = true;
                    Log.Info($"[autoplay] done: {Finished} race(s)");
                    return;
                }

                Entered++;
                Log.Info($"[autoplay] race {Entered} of {_races}: the lobby's play button");
                _racesManager.EnterFastRace();
                break;
            case RaceFinishedState:
                _acted = true;
                Finished++;
                Log.Info($"[autoplay] race {Finished} of {_races} finished: the results' lobby button");
                _racesManager.LeaveRaceAsync().Forget();
                break;
        }
    }

    private void AnswerDownloadPopups()
    {
        var store = ViewConfigStore.Instance;
        if (store?.CongratulationsPopup.Asset is { } congratulations && _views.GetView(congratulations)?.GetComponent<ClosableView>() is { } open)
        {
            Log.Info("[autoplay] the download screen's congratulations: closed");
            open.Close();
        }

        if (store?.RateUsPopup.Asset is { } rateUs && _views.GetView<RateUsView>(rateUs) is { } prompt)
        {
            Log.Info("[autoplay] the rating prompt: later");
            prompt.Later();
        }
    }

    // A tap (a frame down, a frame up) starts one timed brake.
    private void HoldCruise(EntityManager manager, OnScreenButton brake)
    {
        if (!ReferenceEquals(manager, _manager))
        {
            _manager = manager;
            _players = manager.Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs>().Build();
        }

        if (brake.IsHeld)
        {
            brake.OnPointerUp();
        }
        else if (!_players.IsEmpty && manager.GetComponent<RoadBoundEcs>(_players.GetSingletonEntity()).LaneSpeed > Cruise)
        {
            brake.OnPointerDown(System.Numerics.Vector2.Zero);
        }
    }
}
