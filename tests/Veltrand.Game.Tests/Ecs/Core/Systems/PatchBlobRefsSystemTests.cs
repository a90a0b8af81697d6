/*
 * Checks a system that tags entities holding a blob reference, and its helper that hands array
 * elements to a callback by reference.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public class PatchBlobRefsSystemTests
{
    [Fact]
    public void Is_left_out_of_default_worlds_and_when_added_marks_each_single_blob_entity_once()
    {
        Assert.DoesNotContain(typeof(PatchBlobRefsSystem), World.FindSystemTypes(typeof(PatchBlobRefsSystem).Assembly));

        // The system is named explicitly because the default discovery checked above does not
        // return it.
        using var world = World.Create("patch", [typeof(PatchBlobRefsSystem)]);
        var single = world.EntityManager.CreateEntity();
        world.EntityManager.AddComponent(single, new DataBlobRefEcs { Name = "engine" });
        var other = world.EntityManager.CreateEntity();
        world.Update(1d / 60);
        // The second update runs with the first one's result in place.
        world.Update(1d / 60);

        Assert.True(world.EntityManager.HasComponent<PatchedBlobRefEcs>(single));
        Assert.False(world.EntityManager.HasComponent<PatchedBlobRefEcs>(other));
    }

    [Fact]
    public void PatchArray_visits_every_element_in_order_by_reference()
    {
        var values = new[] { 1, 2, 3 };
        var seen = new List<int>();
        // The callback records the value before multiplying it, so one list proves the order and
        // the array proves that writes reach the elements.
        PatchBlobRefsSystem.PatchArray<int>(values, (ref int v) => { seen.Add(v); v *= 10; });

        Assert.Equal([1, 2, 3], seen);
        Assert.Equal([10, 20, 30], values);
    }
}
