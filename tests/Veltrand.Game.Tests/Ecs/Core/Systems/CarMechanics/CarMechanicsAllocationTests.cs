using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Physics;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

[Collection(SimulationWorldCollection.Name)]
public sealed class CarMechanicsAllocationTests
{
    [Fact]
    public void Six_scripted_cars_through_engine_brakes_steering_and_nitro_allocate_nothing_per_step_once_warm()
    {
        using var world = new SimulationTestWorld(new ScriptedCarDriverSystem()).WithServices();
        PhysicsSampleScenes.Ground(world.Manager);
        CarMechanicsSampleField.Create(world.Manager, 6);

        // Every car has fired its nitro (1 to 6 s) and burnt it out by the end of the warm-up.
        world.Frames(600);

        Assert.Equal(0, Allocations.SteadyState(() => world.Frames(1)));
    }
}
