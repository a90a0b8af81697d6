using System.Numerics;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The race pause with every system of the game in the world: a car body's motion survives it unchanged.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class PauseKeepsMotionTests : IDisposable
{
    private readonly SimulationTestWorld _world = new SimulationTestWorld().WithServices();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_moving_spinning_body_keeps_its_velocities_and_pose_through_two_seconds_of_pause()
    {
        var manager = _world.Manager;
        var body = PhysicsEntities.CreateDynamic(manager, Collider.Box(new Vector3(1.8f, 1.2f, 4.2f)), 1200, new Vector3(0, 20, 0));
        manager.SetComponent(body, new PhysicsVelocity { Linear = new Vector3(3, 1, 25), Angular = new Vector3(0.5f, 2, -0.3f) });
        _world.Frames(10);

        var token = _world.Pause.Pause();
        _world.Frames(); // the pause takes hold in this frame's initialization phase
        var velocity = manager.GetComponent<PhysicsVelocity>(body);
        var pose = manager.GetComponent<LocalTransform>(body);

        _world.Frames(120);
        Assert.Equal(velocity, manager.GetComponent<PhysicsVelocity>(body));
        Assert.Equal(pose, manager.GetComponent<LocalTransform>(body));

        token.Dispose();
        _world.Frames(); // released in one frame: the body moves on
        Assert.NotEqual(pose.Position, manager.GetComponent<LocalTransform>(body).Position);
    }
}
