using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>
/// The race pause with every system of the game in the world: a car body's motion survives it unchanged. The
/// body carries what the assists outside the car groups act on, so one of them that ignores the pause fails here.
/// </summary>
public sealed class PauseKeepsMotionTests : IDisposable
{
    private readonly SimulationTestWorld _world = new SimulationTestWorld().WithServices();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_moving_spinning_car_body_keeps_its_velocities_and_pose_through_two_seconds_of_pause()
    {
        var manager = _world.Manager;
        _world.World.GetExistingSystem<BakeAuthoringSystem>().Settings = SimulationSettings.Defaults();
        manager.AddComponent(manager.CreateEntity(), new SimulationSettingsAuthoring());
        var body = PhysicsEntities.CreateDynamic(manager, Collider.Box(new Vector3(1.8f, 1.2f, 4.2f)), 1200, new Vector3(0, 20, 0));
        manager.SetComponent(body, new PhysicsVelocity { Linear = new Vector3(3, 1, 25), Angular = new Vector3(0.5f, 8, -0.3f) });
        manager.AddComponent(body, new CarEcs { Skills = new CarSkills { MaxSpeed = 20 } });
        manager.AddComponent(body, new SteeringEcs { Value = 0.5f });
        manager.AddComponent(body, new TractionControlFactorEcs { Value = 1 });
        manager.AddComponent(body, new CarWheelsUpVectorEcs { Value = MathUtils.NormVec3.CreateFromNorm(Vector3.UnitY) });
        manager.AddBuffer<WheelUnitRefItemEcs>(body);
        _world.Frames(10);

        var velocity = manager.GetComponent<PhysicsVelocity>(body);
        var pose = manager.GetComponent<LocalTransform>(body);
        var token = _world.Pause.Pause(); // takes hold in the next frame's initialization phase, before any step
        _world.Frames(120);
        Assert.Equal(velocity, manager.GetComponent<PhysicsVelocity>(body));
        Assert.Equal(pose, manager.GetComponent<LocalTransform>(body));

        token.Dispose();
        _world.Frames(); // released in one frame: the body moves on
        Assert.NotEqual(pose.Position, manager.GetComponent<LocalTransform>(body).Position);
    }
}
