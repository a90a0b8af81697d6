using Veltrand.Engine.Physics;
using Veltrand.Tests.Shared;
using static Veltrand.Engine.Tests.Physics.PhysicsTestScenes;

namespace Veltrand.Engine.Tests.Physics;

public class PhysicsAllocationTests
{
    [Fact]
    public void FramesWithTwelveCarsAllocateNothingOnceWarm()
    {
        using var world = NewWorld();
        PhysicsSampleScenes.Ground(world.EntityManager);
        PhysicsSampleScenes.Cars(world.EntityManager, 12);
        for (var i = 0; i < 120; i++)
        {
            world.Update(Step);
        }

        Assert.Equal(0, Allocations.SteadyState(() => world.Update(Step)));
    }
}
