/*
 * Covers two systems around the physics step: one rebuilds the wheels' world matrices from their
 * car's pose, the other applies a velocity command to the player's car. The wheel tests set or
 * move a car, run one step and read LocalToWorld. The command tests build their world through
 * CommandRig, then check both the velocity and whether the command component is still there, since
 * applying the command also removes it.
 */
using System.Numerics;
using Veltrand.Ecs.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Roads;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The wheels' world matrices after the physics export, and the player's velocity command.</summary>
public sealed class WheelTransformAndVelocityCommandTests
{
    /// <summary>
    /// The wheel's offset (1, 0, 0) is scaled, turned by the car and then added to the car's
    /// position. At scale 2 it becomes (0, 0, -2), so the wheel ends at (3, 1, 2).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, -1f)] // +90° about up turns +x onto −z
    [InlineData(2f, 0f, 0f, -2f)] // a car of scale 2 doubles the wheel's offset
    public void Each_wheel_is_placed_where_its_car_now_is(float scale, float x, float y, float z)
    {
        using var rig = new WheelRig(typeof(UpdateWheelsWorldTransformsSystem));
        // Without a body the physics does not touch the car, and the pose set below is the one the
        // wheel system sees.
        var car = rig.Car(new Vector3(3, 1, 4), motion: null);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var wheel = rig.Wheel(car, new Vector3(1, 0, 0));
        rig.Set(wheel, LocalTransform.FromPositionRotation(new Vector3(1, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f)));
        // This must follow the creation of the wheel: Wheel fills LocalToWorld from the car's pose
        // at that time, giving (4, 1, 4). The changed pose makes that matrix stale, so the test
        // passes only if the step rebuilds it.
        rig.Set(car, new LocalTransform { Position = new Vector3(3, 1, 4), Rotation = turn, Scale = scale });

        rig.Step();

        var world = rig.Get<LocalToWorld>(wheel);
        Assert.Equal(new Vector3(3 + x, 1 + y, 4 + z), world.Position, new Vector3Comparer(1e-5f));
        Assert.Equal(scale, world.Right.Length(), 5);
        // In a quaternion product the right-hand rotation acts first: the wheel's own tilt, then
        // the car's turn. Matrices multiply the other way round, local before parent.
        var expected = turn * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.3f);
        Assert.Equal(Vector3.Transform(Vector3.UnitZ, expected) * scale, world.Forward, new Vector3Comparer(1e-5f));
    }

    /// <summary>
    /// At 6 m/s the car moves 0.1 m in one step of 1/60 s, so the wheel's z goes from 1.3 to 1.4. A
    /// matrix built from the pose before the physics would still show 1.3.
    /// </summary>
    [Fact]
    public void A_dynamic_cars_wheels_follow_its_new_pose_in_the_same_step()
    {
        using var rig = new WheelRig(typeof(UpdateWheelsWorldTransformsSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 6) });
        var wheel = rig.Wheel(car, new Vector3(0.8f, -0.3f, 1.3f));

        rig.Step();

        Assert.Equal(new Vector3(0.8f, 2.7f, 1.4f), rig.Get<LocalToWorld>(wheel).Position, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_velocity_command_replaces_both_velocities_once_and_is_gone()
    {
        using var rig = CommandRig(raceState: true, out var car);
        var command = new CmdSetVelocityEcs { LinearVelocity = new Vector3(0, 0, 15), AngularVelocity = Vector3.Zero };
        rig.Manager.AddComponent(car, command);
        var seen = new List<(Vector3 Linear, Vector3 Angular)>();
        // The callback runs before the solver, so it records the velocities the step starts with.
        // It adds one entry per step: seen[0] has the command, seen[1] the step after it.
        rig.AfterCarPhysics = physics =>
        {
            var body = physics.GetBodyIndex(car);
            seen.Add((physics.GetLinearVelocity(body), physics.GetAngularVelocity(body)));
        };

        rig.Step();
        Assert.False(rig.Manager.HasComponent<CmdSetVelocityEcs>(car));
        // A different velocity is set once the command is gone. Had the command lingered, seen[1]
        // would show (0, 0, 15) again.
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(1, 0, 0) });
        rig.Step();

        Assert.Equal((new Vector3(0, 0, 15), Vector3.Zero), seen[0]);
        Assert.Equal(new Vector3(1, 0, 0), seen[1].Linear); // nothing replaced it again
    }

    /// <summary>
    /// Both cars carry the same command, but the bot has no PlayerTagEcs. The first step lacks the
    /// race state tag and must leave everything as it was; the second has it and must serve the
    /// player alone.
    /// </summary>
    [Fact]
    public void A_command_waits_for_the_race_state_and_is_never_applied_to_another_car()
    {
        using var rig = CommandRig(raceState: false, out var player);
        var bot = rig.Car(new Vector3(10, 3, 0));
        var command = new CmdSetVelocityEcs { LinearVelocity = new Vector3(0, 0, 15), AngularVelocity = new Vector3(0, 1, 0) };
        rig.Manager.AddComponent(player, command);
        rig.Manager.AddComponent(bot, command);

        rig.Step();
        Assert.True(rig.Manager.HasComponent<CmdSetVelocityEcs>(player));
        // The rig has no gravity, so an untouched car still has exactly the default velocity after
        // a step.
        Assert.Equal(default, rig.Get<PhysicsVelocity>(player));

        rig.Manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        rig.Step();

        Assert.False(rig.Manager.HasComponent<CmdSetVelocityEcs>(player));
        Assert.Equal(new Vector3(0, 1, 0), rig.Get<PhysicsVelocity>(player).Angular, new Vector3Comparer(1e-6f));
        Assert.True(rig.Manager.HasComponent<CmdSetVelocityEcs>(bot));
        Assert.Equal(default, rig.Get<PhysicsVelocity>(bot));
    }

    /// <summary>
    /// Builds the world for the command tests and tags its car as the player. The race state tag is
    /// optional, so that a test can add it later. The caller owns the returned rig and must dispose
    /// it.
    /// </summary>
    private static WheelRig CommandRig(bool raceState, out Entity player)
    {
        var rig = new WheelRig(typeof(SetCarVelocitySystem));
        rig.Manager.AddComponent(rig.Manager.CreateEntity(), new ServiceLocatorEcs());
        if (raceState)
        {
            rig.Manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        }

        player = rig.Car(new Vector3(0, 3, 0));
        rig.Manager.AddComponent<PlayerTagEcs>(player);
        return rig;
    }
}
