using Veltrand.Engine.Physics;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public sealed class FrameAllocationTests
{
    [Fact]
    public void Frames_of_the_game_frame_allocate_nothing_once_warm_also_across_a_pause()
    {
        using var world = new SimulationTestWorld().WithServices();
        PhysicsSampleScenes.Ground(world.Manager);
        PhysicsSampleScenes.Cars(world.Manager, 12);
        world.Frames(120);

        Assert.Equal(0, Allocations.SteadyState(() => world.Frames(1)));

        // The pause token and its event are the managed side's; the world's part of a pause is free.
        var token = world.Pause.Pause();
        world.Frames(2);
        Assert.Equal(0, Allocations.SteadyState(() => world.Frames(1)));
        token.Dispose();
    }
}
