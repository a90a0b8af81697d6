using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// The assists on the canyon's start with the six starter cars of its spawn points, in the race state, with the
/// race clock given directly (its service is the race session's), the cars' road binding made where they stand and
/// their pedals and steering demand set by the tests.
/// </summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class StarterTrackAssistsTests : IDisposable
{
    private readonly StarterCarDrive _drive;
    private readonly IReadOnlyList<Entity> _cars;
    private double _clock;

    public StarterTrackAssistsTests()
    {
        _drive = StarterCarDrive.OnCanyon(out _cars);
        Manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        _drive.Field.World.GetExistingSystem<RaceTimeSystem>().Enabled = false;

        // Nobody's player: the tests write the pedals and the steering demand themselves, and the race session's
        // checks of the player's car would take spinning cars off the track.
        foreach (var car in _cars)
        {
            Manager.RemoveComponent<InputFocusTagEcs>(car);
            Manager.RemoveComponent<PlayerTagEcs>(car);
        }
    }

    private EntityManager Manager => _drive.Manager;

    public void Dispose() => _drive.Dispose();

    [Fact]
    public void A_bot_held_still_at_the_road_centre_is_sent_to_a_free_road_pose_after_the_cooldown()
    {
        // The last car, stopped on its brakes at the road's line and bound there; the others drive on ahead.
        var bot = _cars[^1];
        var road = Manager.GetSingleton<RoadEcs>().RoadBlob.Value;
        var at = road.EvaluateFrameOnCurve(Manager.GetComponent<RoadBoundEcs>(bot).PosOnRoad.Distance);
        _drive.Drop(bot, 0.1f, at.Position.X, at.Position.Z);
        Assert.True(_drive.Field.BindToRoad(bot));
        _drive.Drive(bot, new ScriptedDriveEcs { Brake = 1 });
        Manager.AddComponent(bot, new CarBotEcs());
        Manager.AddComponent(bot, new AiMoveTargetEcs());
        var cooldown = Manager.GetSingleton<GameSettingsEcs>().AntiJamCooldown;

        var moved = double.NaN;
        while (_clock < 2 * cooldown && !Manager.HasComponent<TeleportObjectEcs>(bot))
        {
            Step();
            moved = _clock;
        }

        Assert.InRange(moved, cooldown, cooldown + 1.1);
        var target = Manager.GetComponent<TeleportObjectEcs>(bot).TargetPosition;
        var place = road.EvaluateFrameOnCurve(Manager.GetComponent<RoadBoundEcs>(bot).PosOnRoad.Distance);
        Assert.InRange(target.Position.X - place.Position.X, -3f, 3f);
        Assert.InRange(target.Position.Z - place.Position.Z, -3f, 3f);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, target.Rotation), place.Dir) > 0.9999f);

        // Half a metre above the ground there, and nothing but the bot itself in the way.
        var physics = Manager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        Assert.True(physics.CastRay(new RaycastInput(target.Position + Vector3.UnitY, target.Position - (Vector3.UnitY * 3), new CollisionFilter(uint.MaxValue, Manager.GetSingleton<GameSettingsEcs>().GroundLayerMask)), out var ground));
        Assert.Equal(ground.Position.Y + 0.5f, target.Position.Y, 3);
        var occupants = new List<Entity>();
        physics.OverlapCapsule(target.Position - (place.Dir * 3f), target.Position + (place.Dir * 3f), 1.5f, new CollisionFilter(uint.MaxValue, Manager.GetSingleton<GameSettingsEcs>().ChassisLayerMask), occupants);
        Assert.All(occupants, o => Assert.Equal(bot, o));
    }

    [Fact]
    public void A_fixed_step_of_six_starter_cars_drifting_capped_damped_and_watched_for_jams_allocates_nothing()
    {
        for (var i = 0; i < _cars.Count; i++)
        {
            var car = _cars[i];
            Manager.SetComponent(car, new CarPedalsEcs { AccelPedal = 1, Dir = 1 });
            if (i % 2 == 1)
            {
                Manager.AddComponent(car, new CarBotEcs());
                Manager.AddComponent(car, new AiMoveTargetEcs());
            }
        }

        // Steering alternately hard and straight: the drift assist pushes and the tag comes and goes.
        var steps = 0;
        var drifts = 0;
        void Frame()
        {
            var steering = steps++ / 30 % 2 == 0 ? 0.7f : 0f;
            for (var i = 0; i < _cars.Count; i++)
            {
                Manager.SetComponent(_cars[i], new SteeringEcs { Value = steering });
            }

            Step();
            for (var i = 0; i < _cars.Count; i++)
            {
                drifts += Manager.HasComponent<DriftingTagEcs>(_cars[i]) ? 1 : 0;
            }
        }

        // Warm: past the first cooldown, when the slow bots are first sent on.
        for (var i = 0; i < 7 * 60; i++)
        {
            Frame();
        }

        Assert.Contains(_cars, c => Manager.HasComponent<AntiJamSystem.PrevPosOnRoadEcs>(c));
        Assert.True(drifts > 0, "no car drifted");
        // Cars start and end drifts as the race goes on: a batch may take a pooled event the pool has not made yet.
        Assert.Equal(0, Allocations.SteadyState(Frame, batches: 20));
    }

    /// <summary>One step at the next race time.</summary>
    private void Step()
    {
        _clock += 1 / 60.0;
        Manager.SetSingleton(new RaceTimeEcs { Value = RaceTime.FromSeconds(_clock) });
        _drive.Step();
    }
}
