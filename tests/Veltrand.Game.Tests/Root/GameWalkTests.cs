/*
 * Runs one unattended session through the headless game and checks it as a whole. The test
 * subscribes to game events before the first frame, then steps the player, the game and the tag
 * check in that order until the player reports it is done or the frame limit is hit. Events fill
 * counters and lists along the way, and the assertions read them only after the loop. TagRule
 * keeps its own per-state history between frames and collects faults as text, so a run shows all
 * its mismatches together.
 */
using Veltrand.CoreGamePlay.Ecs.Components;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Root;

/// <summary>The game from its boot through two quick races and back, on the real races manager and race worlds, played unattended.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class GameWalkTests : IDisposable
{
    /// <summary>
    /// 28,800 frames, which is eight minutes of game time at 1/60 s a frame; it only ends a walk
    /// that got stuck.
    /// </summary>
    private const int MaxFrames = 60 * 60 * 8;

    private readonly GameRootRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TwoRacesWalkEveryStateInOrderWithTheirTagsAndFrameRatesAndBack()
    {
        var root = _rig.Start();
        var container = root.Container;
        var states = _rig.States;
        var worlds = container.Resolve<SimulationWorldService>();
        var bus = container.Resolve<Veltrand.Core.GameEventsSubSystem.IGameEventListener>();
        var created = 0;
        var results = new List<RaceResult>();
        var activated = new List<string>();
        bus.Subscribe<AllCarsCreatedGameEvent>(_ => created++);
        bus.Subscribe<RaceFinishedGameEvent>(e => results.Add(e.Result!));
        // Names are recorded in activation order, and subscribing before any frame runs lets the
        // list begin with InitState.
        bus.Subscribe<GameStateActivatedGameEvent>(e => activated.Add(e.NewGameState!.GetType().Name));
        var lobbyStarts = 0;
        var lobbyScreens = 0;
        bus.Subscribe<GameStartedGameEvent>(e => lobbyStarts += e.PushId.Length == 0 ? 1 : 0);
        bus.Subscribe<Veltrand.UI.UIBase.UIViewActivatedGameEvent>(e => lobbyScreens += e.Config?.Name == "LobbyScreen" ? 1 : 0);
        var play = AutoPlay.Start(2, container);
        var tags = new TagRule();
        // -1 means not measured yet, so the final check for 0 also fails when no frame met the
        // conditions for measuring.
        long tickBytes = -1;

        for (var frame = 0; frame < MaxFrames && !play.IsDone; frame++)
        {
            play.Frame();
            _rig.Frames(1);
            tags.Check(states.ActiveState, worlds.World);

            // Measured once, past two seconds of race time and with no state change pending, so
            // that start-up and transition work stay out of the figure.
            if (tickBytes < 0 && states.ActiveState is RaceState && states.RequestedState == null && container.Resolve<Veltrand.GamePlay.Services.RaceTimeService>().Time.Seconds > 2)
            {
                tickBytes = Allocations.SteadyState(states.Tick);
            }
        }

        // Checked first, so a walk that ran out of frames reports where it stood and its last log
        // lines.
        Assert.True(play.IsDone, $"at {states.ActiveState?.Name} after {play.Entered} race(s) entered, {play.Finished} finished\n" + string.Join("\n", _rig.Messages.TakeLast(30)));
        string[] race = ["MetaState", "LoadingState", "CountDownState", "RaceState", "RaceFinishedState"];
        // Four boot states, five per race and the closing MetaState make 15 names; an extra,
        // missing or repeated activation fails.
        Assert.Equal(["InitState", "GdprState", "NotificationConsentState", "IosAttState", .. race, .. race, "MetaState"], activated);
        Assert.Equal(8, play.TutorialStepsAnswered);
        Assert.Equal(2, created);
        // The lobby scene opens its screen on each of the three entries; only the first one starts the game.
        Assert.Equal(3, lobbyScreens);
        Assert.Equal(1, lobbyStarts);
        Assert.True(Veltrand.UI.Lobby.LobbyManager.Instance!.SpawnedCars is [{ SceneObject.ActiveSelf: true }]);
        Assert.Equal(2, results.Count);
        // Fixed steps of 1/60 s should give 60 frames a second, with 0.1 allowed either way.
        Assert.All(results, r => Assert.InRange(r.AvgFps, 59.9f, 60.1f));
        Assert.All(results, r => Assert.InRange(r.MinFps, 59.9f, 60.1f));
        Assert.Empty(tags.Faults);
        Assert.Equal(0, tickBytes);
        Assert.Null(root.Failure);
    }

    // Over a walk, at each frame's end: a race state's tag stands as one entity from the frame after its state's
    // entry (the first simulation update after it may come in the entry frame or the next) until its exit, and is
    // gone from the frame after the exit. A world made after the entry (the race left) starts without it.
    private sealed class TagRule
    {
        private readonly Dictionary<Type, Watch> _watches = [];
        private int _frame;

        public List<string> Faults { get; } = [];

        public void Check(GameState? active, World? world)
        {
            _frame++;
            Look<CountDownState, CountDownState.CountDownGameStateTagEcs>(active, world);
            Look<RaceState, RaceState.RaceGameStateTagEcs>(active, world);
            Look<RaceFinishedState, RaceFinishedState.RaceFinishedGameStateTagEcs>(active, world);
        }

        private void Look<TState, TTag>(GameState? active, World? world)
            where TState : GameState
            where TTag : struct, IComponentData
        {
            // Inactive = 1 marks a state not seen before as long gone, so its tag must be absent
            // from the first frame checked.
            var watch = _watches.TryGetValue(typeof(TState), out var seen) ? seen : new Watch { Inactive = 1 };
            var isActive = active is TState;
            if (isActive)
            {
                // Entry gives Active 0 and remembers the world; the following frames count 1, 2
                // and on.
                watch = watch.Active >= 0 && watch.Inactive < 0 ? watch with { Active = watch.Active + 1 } : new Watch { Active = 0, Inactive = -1, EnteredIn = world };
            }
            else
            {
                watch = watch with { Active = -1, Inactive = watch.Inactive < 0 ? 0 : watch.Inactive + 1 };
            }

            // Stored before the world is looked at, so the counts go on through frames without a
            // world.
            _watches[typeof(TState)] = watch;
            if (world == null || world.IsDisposed)
            {
                return;
            }

            var count = world.EntityManager.Query().WithAll<GameStateEcs, TTag>().Build().CalculateEntityCount();
            // Count 0 on either side is the grace frame: entered in frame 10, the tag is required
            // from 11; left in frame 50, it must be gone from 51.
            if ((isActive && watch.Active >= 1 && ReferenceEquals(world, watch.EnteredIn) && count != 1) || (!isActive && watch.Inactive >= 1 && count != 0))
            {
                Faults.Add($"frame {_frame}: {typeof(TState).Name} {(isActive ? "active" : "inactive")}, {count} {typeof(TTag).Name}");
            }
        }

        /// <summary>
        /// The side that does not apply holds -1, which tells a fresh entry or exit from a
        /// continuing one.
        /// </summary>
        private readonly record struct Watch(int Active, int Inactive, World? EnteredIn);
    }
}
