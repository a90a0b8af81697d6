/*
 * Runs a complete race on the tutorial track, with key presses going through the input layer and
 * the session moving between states by itself. The constructor builds the race and subscribes to
 * the bus, and the handlers fill the lists and counter that the tests compare at the end. Tests
 * advance it through a loop that steers the player until a condition holds, or by feeding keys
 * frame by frame. Since the subscriptions come before the first frame, the totals cover the race
 * from its start.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Input;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>
/// Whole races on the tutorial track as a street-cup stage, headless: the player driven through the input layer,
/// five drawn bots by the test driver, the developer race session playing the game states.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class ScriptedRaceTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    /// <summary>
    /// 9000 frames, or 150 s of simulated time, after which a run that has not met its condition
    /// fails instead of looping on.
    /// </summary>
    private const int MaxFrames = 60 * 150;

    private readonly IDisposable _log;
    private readonly InputRig _input = new(gamepad: false);
    private readonly DeveloperRace _race;
    private readonly List<(Type Class, RovakDesc? Car)> _finishes = [];
    private readonly List<object> _destroyed = [];
    private readonly List<int> _steps = [];
    private readonly List<string> _tutorials = [];
    private int _created;

    /// <summary>
    /// The log scope opens first so that messages from building the race are captured, and the
    /// starter data is put in place before the race is created.
    /// </summary>
    public ScriptedRaceTests()
    {
        _log = Log.BeginScope(LogLines);
        DataFixtures.UseStarterData();
        _race = DeveloperRace.Create(new DeveloperRaceOptions
        {
            ContentFolder = DataFolders.FindContentFolder(AppContext.BaseDirectory)!,
            Seed = 11,
            Work = BackgroundWork.Inline,
            Input = _input.Devices,
        });
        var bus = _race.Race.Broker;
        bus.Subscribe<AllCarsCreatedGameEvent>(_ => _created++);
        // The player's finish event arrives through this subscription as well, so the event's
        // runtime class is stored to tell it from a bot's.
        bus.Subscribe<CarFinishedRaceGameEvent>(e => _finishes.Add((e.GetType(), e.MetaCar)));
        bus.Subscribe<RaceObjectDestroyedGameEvent>(e => _destroyed.Add(e.ObjectToken!));
        bus.Subscribe<TutorialTriggerReachedEvent>(e => _steps.Add(e.StepIndex));
        bus.Subscribe<TutorialStartGameEvent>(e => _tutorials.Add(e.TutorialId));
    }

    private CapturingLogSink LogLines { get; } = new();

    private EntityManager Manager => _race.World.EntityManager;

    /// <summary>
    /// Queried anew on each read, because a respawn replaces the car entities and bots are removed
    /// at the road's end.
    /// </summary>
    private Entity[] Cars => Manager.Query().WithAll<CarEcs>().Build().ToEntityArray();

    /// <summary>
    /// Needs exactly one player car, so it is only for moments when that car exists, not midway
    /// through a respawn.
    /// </summary>
    private Entity Player => Manager.Query().WithAll<CarEcs, PlayerTagEcs>().Build().GetSingletonEntity();

    public void Dispose()
    {
        // The race goes first, while the log scope is still open to receive what its shutdown
        // writes.
        _race.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void The_field_races_from_the_countdown_to_the_finish_each_finish_reported_once_and_the_bots_removed_at_the_road_end()
    {
        var heldInCountdown = true;
        var countdownFrames = 0;
        Dictionary<RovakDesc, EntityToken>? tokens = null;
        // The condition is called after each frame, so it also serves as an observer: it counts
        // countdown frames and checks that six cars are held by the hand brake.
        RunUntil(() =>
        {
            if (_race.Session.Phase == RaceSessionPhase.Countdown)
            {
                countdownFrames++;
                heldInCountdown &= Cars.Length == 6 && Cars.All(c => Manager.GetComponent<CarPedalsEcs>(c).IsHandBrake);
                // Taken once, in the first countdown frame, because the bots and their token
                // components no longer exist when the events are compared.
                tokens ??= Cars.ToDictionary(Manager.GetComponent<RovakDesc>, Manager.GetComponent<EntityToken>);
            }

            // The finished phase follows the player's finish, so the run goes on until the last
            // bot has also left the road.
            return _race.Session.Phase == RaceSessionPhase.Finished && Manager.Query().WithAll<CarBotEcs>().Build().IsEmpty;
        });

        Assert.Equal(1, _created);
        Assert.True(heldInCountdown);
        // Three seconds at 60 frames a second is 180, with one frame allowed either way.
        Assert.InRange(countdownFrames, 179, 181);
        Assert.All(Cars, c => Assert.True(Manager.HasComponent<StopCarsOnStartSystem.WasInputTagEcs>(c)));

        // Every car once: the player's as the player's, the five drawn bots as cars.
        var player = Manager.GetComponent<RovakDesc>(Player);
        Assert.Same(_race.Player.CurrentCar, player);
        Assert.Equal(6, _finishes.Count);
        // Six events from six different cars together mean that no car was reported twice.
        Assert.Equal(6, _finishes.Select(f => f.Car).Distinct().Count());
        Assert.Equal((typeof(PlayerFinishedRaceGameEvent), player), Assert.Single(_finishes, f => f.Car == player));
        Assert.All(_finishes.Where(f => f.Car != player), f => Assert.Equal(typeof(CarFinishedRaceGameEvent), f.Class));
        Assert.Equal(5, _finishes.Where(f => f.Car != player).Select(f => f.Car!.RacerId.Guid).Distinct().Count());
        Assert.Equal(_finishes.Select(f => f.Car), _race.Race.Container.Resolve<RaceStats>().FinishingOrder);

        // The bots went at the road's end, each announced by the token it got when built.
        var bots = tokens!.Where(t => t.Key != player).Select(t => (object)t.Value).ToHashSet();
        Assert.True(bots.SetEquals(_destroyed), string.Join(", ", _destroyed));
        Assert.True(Manager.HasComponent<CarFinishedTagEcs>(Player));

        // The tutorial track's tutorial started, and its steps fired in order as the player passed them.
        Assert.Equal(["e7a1c4b2f9d84a6c9b3e5f1a2d7c8b40"], _tutorials);
        Assert.Equal([0, 1, 2, 3], _steps);
        Assert.DoesNotContain(LogLines.Lines, l => l.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_respawn_rebuilds_the_field_on_its_points_with_new_tokens()
    {
        // Two seconds of racing first, so that the cars have left their points and the respawn has
        // something to undo.
        RunUntil(() => _race.Session.Phase == RaceSessionPhase.Race && _race.Race.Container.Resolve<RaceTimeService>().Time.Seconds > 2);
        var before = Cars.ToDictionary(Manager.GetComponent<RovakDesc>, Manager.GetComponent<EntityToken>);

        Press(Key.R);
        // The counter was 1 after the first spawning, so 2 means the respawned batch is complete.
        RunUntil(() => _created == 2);
        _race.Frame(Frame);

        var after = Cars.ToDictionary(Manager.GetComponent<RovakDesc>, Manager.GetComponent<EntityToken>);
        Assert.True(after.Keys.ToHashSet().SetEquals(before.Keys));
        // The records carry over and act as keys, while the tokens belong to the entities and must
        // differ after the rebuild.
        Assert.All(after, a => Assert.NotEqual(before[a.Key], a.Value));
        Assert.True(before.Values.Cast<object>().ToHashSet().SetEquals(_destroyed));
        var points = Manager.Query().WithAll<SpawnPointEcs, RovakDesc, LocalToWorld>().Build().ToEntityArray();
        Assert.All(points, p =>
        {
            var car = Cars.Single(c => Manager.GetComponent<RovakDesc>(c) == Manager.GetComponent<RovakDesc>(p));
            var spawn = Manager.GetComponent<LocalToWorld>(p).Position;
            // Height is set to zero on both sides, so only the horizontal distance to the point
            // counts.
            Assert.True(Vector3.Distance(spawn with { Y = 0 }, Manager.GetComponent<LocalTransform>(car).Position with { Y = 0 }) < 0.5f);
        });
    }

    [Fact]
    public void A_wrong_way_drive_brings_the_player_back_on_the_road_once()
    {
        RunUntil(() => _race.Session.Phase == RaceSessionPhase.Race && Manager.GetComponent<RoadBoundEcs>(Player).PosOnRoad.Distance > 80);
        var pose = Manager.GetComponent<LocalToWorld>(Player);
        // The half turn stands on the left, so it is applied after the car's own rotation and
        // turns it about the world's up axis, not the car's.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * pose.Rotation;
        Manager.AddComponent(Player, new TeleportObjectEcs { TargetPosition = new(pose.Position, turned) });

        // Straight on, the wrong way, until the race screen's answer has put the car back.
        for (var i = 0; i < 60 * 4; i++)
        {
            // No key is held for 240 frames, or 4 s: the car moves off without a throttle key, and
            // with no steering any return to the road must come from the session.
            Drive([]);
        }

        Assert.Equal(1, _race.Session.Returns);
        Assert.Single(LogLines.Lines, l => l.Message.StartsWith("[carctrl] back to track at", StringComparison.Ordinal));
        var bound = Manager.GetComponent<RoadBoundEcs>(Player);
        // A positive lane speed means the car is again driving along the road's direction; the
        // wrong way would read negative.
        Assert.True(bound.LaneSpeed > 5f, $"lane speed {bound.LaneSpeed}");
        Assert.InRange(bound.LaneShift, -3f, 3f);
    }

    [Fact]
    public void A_fixed_step_of_the_six_car_race_with_its_rules_allocates_nothing()
    {
        RunUntil(() => _race.Session.Phase == RaceSessionPhase.Race && _race.Race.Container.Resolve<RaceTimeService>().Time.Seconds > 3);

        Assert.Equal(6, Cars.Length);
        // Runs the fixed step alone, leaving out input, session and the rest of the frame, once
        // the race has settled for three seconds.
        Assert.Equal(0, Allocations.SteadyState(() => _race.World.FixedStep.RunStep()));
    }

    private void Drive(Key[] keys)
    {
        // The keys are set and the input frame run before the race frame, so that the race sees
        // them in this frame and not the next.
        _input.Hold(keys);
        _input.Frame();
        _race.Frame(Frame);
    }

    /// <summary>
    /// Keeps the driver's steering and brake keys alongside the pressed one, so the car is not left
    /// unsteered for that frame.
    /// </summary>
    private void Press(Key key) => Drive([key, .. RaceDrivers.PlayerKeys(_race)]);

    /// <summary>
    /// Drives at least one frame before testing the condition. On a timeout it fails with the
    /// phase, the cars' road distances and up to 20 warnings or errors; a car not yet bound to the
    /// road shows as NaN.
    /// </summary>
    private void RunUntil(Func<bool> done)
    {
        for (var i = 0; i < MaxFrames; i++)
        {
            Drive(RaceDrivers.PlayerKeys(_race));
            if (done())
            {
                return;
            }
        }

        var where = Cars.Select(c => Manager.HasComponent<RoadBoundEcs>(c) ? Manager.GetComponent<RoadBoundEcs>(c).PosOnRoad.Distance : float.NaN);
        Assert.Fail($"not done after {MaxFrames} frames: {_race.Session.Phase}, cars at {string.Join(", ", where)}\n"
            + string.Join("\n", LogLines.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).Take(20)));
    }
}
