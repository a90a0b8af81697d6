/*
 * Checks the life of the impact list without any physics: it is there once the world is made, and
 * an update empties it.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The race's impact list: published when its system is made, emptied at the end of every frame.</summary>
public sealed class CarImpactListTests
{
    [Fact]
    public void The_list_is_published_empty_and_holds_a_frames_impacts_only()
    {
        using var world = World.Create("impacts", [typeof(CarImpactSystem), typeof(CarImpactClearSystem)]);
        world.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        var impacts = world.EntityManager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts;
        Assert.Empty(impacts);

        // The entity has no components, so AIsCar below comes from the constructor used and not
        // from a lookup.
        var car = world.EntityManager.CreateEntity();
        impacts.Add(new CarImpactSystem.ImpactInfo(car, Entity.Null, otherIsCar: false, Vector3.One, Vector3.UnitZ, 12));
        Assert.True(impacts[0].AIsCar);
        world.Update(1 / 60.0);

        Assert.Empty(impacts);
        // The list must be cleared in place: code that keeps a reference to it would otherwise go
        // on filling a discarded one.
        Assert.Same(impacts, world.EntityManager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts);
    }
}
