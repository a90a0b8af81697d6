/*
 * Checks the order of the vehicle physics in two ways. Three tests read the system lists of the
 * groups in a complete simulation world and compare positions by type name, without running a
 * step. The last one runs five systems on a rig for one step, with numbers chosen so that each
 * result shows which slip value its system read. Both matter together: the slip integration
 * overwrites the slip that the tire model, torque balance and forward impulse need from the step
 * before.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>The vehicle physics' place in the fixed step, in the world the game builds, and what each system sees of the step.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class PhysicsStepOrderTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so each gets its own world and Dispose ends it.
    /// Sharing a collection keeps these tests from running in parallel with others in it.
    /// </summary>
    private readonly SimulationTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_on_ground_check_runs_before_every_system_its_tag_admits()
    {
        var order = Order<CarPhysicsSystemGroup>();
        string[] admitted =
        [
            nameof(SpringDeltaSystem), nameof(SimpleAbsorberSystem), nameof(UpdateWheelContactWorldLinearVelocitySystem), nameof(WheelSlipAngleSystem),
            nameof(DynamicForwardFrictionForceSystem), nameof(DynamicSideForceSystem), nameof(ApplyWheelForwardForcesSystem), nameof(ApplySideFrictionForceSystem),
        ];
        foreach (var system in admitted)
        {
            Assert.True(order.IndexOf(nameof(CheckOnGroundSystem)) < order.IndexOf(system), $"{system} runs before the on-ground check");
        }
    }

    [Fact]
    public void The_slip_integration_comes_last_so_the_tire_models_balance_and_forward_impulse_see_the_previous_step()
    {
        // The tire friction group stands in this list as a single entry, so its position covers
        // the tire models inside it.
        var order = Order<CarPhysicsSystemGroup>();
        var slipRatio = order.IndexOf(nameof(WheelSlipRatioSystem));
        foreach (var reader in new[] { nameof(TireFrictionSystemGroup), nameof(ResultWheelTorqueSystem), nameof(ApplyWheelForwardForcesSystem) })
        {
            Assert.True(order.IndexOf(reader) < slipRatio, $"{reader} runs after the slip integration");
        }
        Assert.True(order.IndexOf(nameof(RayCastGroundSystem)) < order.IndexOf(nameof(SelectContactSystem)));
    }

    [Fact]
    public void The_chain_sits_between_the_physics_world_build_and_the_solver_with_the_reset_last_in_the_step()
    {
        var physics = Order<PhysicsSystemGroup>();
        Assert.True(physics.IndexOf(nameof(BuildPhysicsWorldSystem)) < physics.IndexOf(nameof(CarPhysicsSystemGroup)));
        Assert.True(physics.IndexOf(nameof(CarPhysicsSystemGroup)) < physics.IndexOf(nameof(StepPhysicsWorldSystem)));
        // The wheel transforms are pinned to the very last place of the physics group, after the
        // solver, whereas the other checks fix only relative order.
        Assert.Equal(nameof(UpdateWheelsWorldTransformsSystem), physics[^1]);

        var step = Order<FixedStepSimulationSystemGroup>();
        Assert.True(step.IndexOf(nameof(WheelContactDetectionSystemGroup)) < step.IndexOf(nameof(PhysicsSystemGroup)));
        Assert.True(step.IndexOf(nameof(CarMechanicsSystemGroup)) < step.IndexOf(nameof(PhysicsSystemGroup)));
        // The reset has to follow the physics group, since the torques and forces are used there.
        Assert.True(step.IndexOf(nameof(PhysicsSystemGroup)) < step.IndexOf(nameof(ResetTorquesAndForcesSystem)));
    }

    [Fact]
    public void The_tire_model_the_torque_balance_and_the_forward_impulse_read_the_slip_the_step_began_with()
    {
        using var rig = new WheelRig(
            typeof(BrushCombinedTireSlipSystem), typeof(DynamicForwardFrictionForceSystem), typeof(ResultWheelTorqueSystem),
            typeof(ApplyWheelForwardForcesSystem), typeof(WheelSlipRatioSystem));
        var car = rig.Car(new Vector3(0, 3, 0));
        rig.Set(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 10) });
        var wheel = rig.Wheel(car, new Vector3(0.8f, -0.3f, 1.3f), radius: 0.35f, material: rig.Material(TestMaterials.Linear()));
        rig.Touch(wheel, new Vector3(0.8f, 2.3f, 1.3f));
        rig.Set(wheel, new SprungForceEcs { Value = 1000 });
        rig.Set(wheel, new ContactWorldLinearVelocityEcs { Velocity = new Vector3(0, 0, 10) });
        // The whole test hangs on this value. A system that read the slip after the integration
        // would find 0, and the linear curve would then give no friction, no added torque and no
        // loss of speed.
        rig.Set(wheel, new ForwardWheelSlippageEcs { SlipRatio = -0.5 });
        rig.Set(wheel, new AngularSpeedEcs { Value = 1 });
        rig.Set(wheel, new MotorTorqueEcs { Value = 6000 });
        var speed = float.NaN;
        // Only the body's linear velocity is read, so the turning caused by an impulse away from
        // the centre does not enter the result.
        rig.AfterCarPhysics = physics => speed = physics.GetLinearVelocity(physics.GetBodyIndex(car)).Z;

        rig.Step();

        // The integration at the end of the chain takes the slip from -0.5 across 0, where it snaps: 0.
        Assert.Equal(0, rig.Get<ForwardWheelSlippageEcs>(wheel).SlipRatio);

        // Everything before it worked with -0.5: the forward curve there (0.5 / 20 × 1.2 = 0.03 → 30 N), the
        // friction torque added to the motor's (sign −1), and a backward impulse of 30 N over the step.
        Assert.Equal(0.03f, rig.Get<ForwardFrictionEcs>(wheel).Value, 6);
        // 30 N at a radius of 0.35 m is 10.5 N·m, so the balance comes to 6010.5.
        Assert.Equal(6000 + (30 * 0.35), rig.Get<TorqueEcs>(wheel).TorqueImbalance, 3);
        // An impulse of 30 / 60 = 0.5 N·s on 800 kg takes 0.000625 m/s off, leaving 9.999375. Five
        // decimals are needed to see it.
        Assert.Equal(10 - (30f / 60 / 800), speed, 5);
    }

    /// <summary>
    /// Gives the type names of a group's direct members in the order the group holds them. Ask for
    /// the group that contains both names to be compared: IndexOf answers -1 for an absent name and
    /// does not throw.
    /// </summary>
    private List<string> Order<TGroup>()
        where TGroup : ComponentSystemGroup => [.. _world.World.GetExistingSystem<TGroup>().Systems.Select(s => s.GetType().Name)];
}
