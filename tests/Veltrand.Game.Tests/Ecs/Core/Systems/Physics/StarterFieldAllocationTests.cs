using Veltrand.Ecs.Core.Components;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>Six starter cars driving on a starter track: the fixed step allocates nothing once warm.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class StarterFieldAllocationTests
{
    [Fact]
    public void A_fixed_step_of_six_starter_cars_on_a_starter_track_allocates_nothing()
    {
        using var drive = StarterCarDrive.OnCanyon(out var cars);
        drive.Step(60);

        Assert.Contains(cars.SelectMany(drive.Wheels), w => drive.Manager.IsComponentEnabled<RoadSplineContactEcs>(w));
        Assert.All(cars, car => Assert.True(drive.AllWheelsOnGround(car)));
        Assert.Equal(0, Allocations.SteadyState(() => drive.Field.World.FixedStep.RunStep()));
    }
}
