/*
 * Checks the EntityManager's rules for handles, component storage, queries, singletons, buffers
 * and templates. Each test builds its own World, so indices start afresh and expected results can
 * name exact entities. Entities with a disabled component, or with TemplateTag, drop out of plain
 * queries while their data stays readable. Linked groups tie entities together, and both
 * Instantiate and DestroyEntity act on the whole group.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Tests.Entities;

public class EntityManagerTests
{
    /// <summary>
    /// The capacity matters only where a test has to force slots to be reused; elsewhere the
    /// default leaves ample room.
    /// </summary>
    private static World NewWorld(int maxEntities = 1024) => World.Create("test", new WorldOptions { MaxEntities = maxEntities });

    [Fact]
    public void ADestroyedHandleNeverNamesTheEntityThatReusesItsSlot()
    {
        // With four slots and one freed, creating four entities fills the world, so one of them
        // must land in the slot of the destroyed handle.
        using var world = NewWorld(maxEntities: 4);
        var em = world.EntityManager;
        var first = em.CreateEntity();
        em.AddComponent(first, new Speed { Value = 1 });
        em.DestroyEntity(first);
        // Stays Null if no new entity gets the old index, which the first assertion then reports.
        Entity reused = Entity.Null;
        for (var i = 0; i < 4; i++)
        {
            var e = em.CreateEntity();
            if (e.Index == first.Index)
            {
                reused = e;
            }
        }

        Assert.False(reused.IsNull);
        // Both handles have the same index, so they can differ only by something else the handle
        // carries. That difference is what keeps the stale one from reaching the new entity's
        // data.
        Assert.NotEqual(first, reused);
        Assert.False(em.Exists(first));
        Assert.True(em.Exists(reused));
        Assert.False(em.HasComponent<Speed>(reused));
        Assert.Throws<ArgumentException>(() => em.GetComponent<Speed>(first));
    }

    [Fact]
    public void FreedSlotsAreReusedOldestFirst()
    {
        using var world = NewWorld(maxEntities: 4);
        var em = world.EntityManager;
        var e = Enumerable.Range(0, 4).Select(_ => em.CreateEntity()).ToArray();
        // Slots are freed in the order 2, 0, so the next two entities get index 2 and then 0,
        // neither the lowest index nor the latest freed first.
        em.DestroyEntity(e[2]);
        em.DestroyEntity(e[0]);
        Assert.Equal(2, em.CreateEntity().Index);
        Assert.Equal(0, em.CreateEntity().Index);
    }

    [Fact]
    public void DisablingKeepsTheDataAndHidesTheComponentFromPlainQueries()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var a = em.CreateEntity();
        var b = em.CreateEntity();
        em.AddComponent(a, new Flag { Data = 7 });
        em.AddComponent(b, new Flag { Data = 8 });
        em.SetComponentEnabled<Flag>(a, false);

        var all = em.Query().WithAll<Flag>().Build();
        var disabled = em.Query().WithDisabled<Flag>().Build();
        var present = em.Query().WithPresent<Flag>().Build();
        // A disabled component counts as absent here, so the entity whose Flag is off matches even
        // though the data is still stored.
        var none = em.Query().WithNone<Flag>().Build();
        Assert.Equal([b], all.ToEntityArray());
        Assert.Equal([a], disabled.ToEntityArray());
        Assert.Equal([a, b], present.ToEntityArray());
        Assert.Equal([a], none.ToEntityArray());
        Assert.Equal(7, em.GetComponent<Flag>(a).Data);
        Assert.False(em.IsComponentEnabled<Flag>(a));

        em.SetComponentEnabled<Flag>(a, true);
        // The query was built before the switch, so this also shows that a built query reads the
        // current enabled state each time it is evaluated.
        Assert.Equal([a, b], all.ToEntityArray());
    }

    [Fact]
    public void ATagHasNoValueToReference()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var e = em.CreateEntity();
        em.AddComponent<Marked>(e);
        // A tag stores no value, so there is nothing for a reference to point at. Reading it by
        // value still works and gives the default.
        Assert.Throws<InvalidOperationException>(() => em.GetComponentRef<Marked>(e));
        Assert.Throws<InvalidOperationException>(() => em.GetSingletonRef<Marked>());
        Assert.Equal(default, em.GetComponent<Marked>(e));
    }

    [Fact]
    public void EnablingAComponentThatCannotBeDisabledIsRefused()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var e = em.CreateEntity();
        em.AddComponent(e, new Speed());
        // Speed has no enabled state, unlike Flag, so the call must throw instead of being
        // ignored.
        Assert.Throws<InvalidOperationException>(() => em.SetComponentEnabled<Speed>(e, false));
    }

    [Fact]
    public void QueriesCombineAllAnyAndNoneAndVisitInAscendingIndex()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var e = Enumerable.Range(0, 6).Select(_ => em.CreateEntity()).ToArray();
        // Components are added out of order so that ascending results can't come from insertion
        // order.
        foreach (var i in new[] { 5, 1, 3, 0 })
        {
            em.AddComponent(e[i], new Speed { Value = i });
        }

        em.AddComponent<Marked>(e[3]);
        em.AddComponent(e[1], new Mass());
        em.AddComponent(e[5], new Flag());
        // Speed is on 0, 1, 3 and 5. Entity 3 falls out for Marked and 0 for having neither Mass
        // nor Flag, which leaves 1 through Mass and 5 through Flag.
        var query = em.Query().WithAll<Speed>().WithAny<Mass, Flag>().WithNone<Marked>().Build();
        var visited = new List<Entity>();
        foreach (var entity in query)
        {
            visited.Add(entity);
        }

        Assert.Equal([e[1], e[5]], visited);
    }

    [Fact]
    public void StructuralChangesAreRefusedWhileIteratingButEnablingIsAllowed()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var a = em.CreateEntity();
        em.AddComponent(a, new Flag());
        // WithPresent ignores the enabled state, so switching Flag off in the loop does not stop
        // the current entity from matching.
        var query = em.Query().WithPresent<Flag>().Build();
        foreach (var entity in query)
        {
            em.SetComponentEnabled<Flag>(entity, false);
            // Creating an entity or adding a component would change the storage being walked, so
            // both throw; toggling a component changes no structure.
            Assert.Throws<InvalidOperationException>(() => em.CreateEntity());
            Assert.Throws<InvalidOperationException>(() => em.AddComponent<Marked>(entity));
        }

        // The same call succeeds once the loop is over, so the ban lasts only as long as the
        // iteration.
        em.AddComponent<Marked>(a);
        Assert.True(em.HasComponent<Marked>(a));
    }

    [Fact]
    public void SingletonsNameTheirTypeWhenThereAreNoneOrSeveral()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var none = Assert.Throws<InvalidOperationException>(() => em.GetSingleton<Speed>());
        Assert.Contains("Speed", none.Message);
        em.CreateSingleton(new Speed { Value = 3 });
        Assert.True(em.HasSingleton<Speed>());
        em.SetSingleton(new Speed { Value = 4 });
        Assert.Equal(4, em.GetSingleton<Speed>().Value);
        // Writes through the reference into the stored component, with no SetSingleton call
        // needed.
        em.GetSingletonRef<Speed>().Value = 5;
        Assert.Equal(5, em.GetSingleton<Speed>().Value);
        // A second Speed makes the singleton ambiguous, and the error has to give the count as
        // well as fail.
        em.AddComponent(em.CreateEntity(), new Speed());
        var several = Assert.Throws<InvalidOperationException>(() => em.GetSingleton<Speed>());
        Assert.Contains("2 entities", several.Message);
    }

    [Fact]
    public void BuffersGrowPastTheirInlineCapacityAndKeepTheirElements()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var e = em.CreateEntity();
        var buffer = em.AddBuffer<Item>(e);
        Assert.Equal(4, buffer.Capacity);
        // Ten elements exceed the inline capacity of 4, so the buffer must move to larger storage
        // while the same handle keeps working.
        for (var i = 0; i < 10; i++)
        {
            buffer.Add(new Item { Value = i });
        }

        // Later elements shift down and keep their order, so of 0 to 9 the values 1 to 9 remain.
        buffer.RemoveAt(0);
        Assert.Equal(Enumerable.Range(1, 9), em.GetBuffer<Item>(e).AsSpan().ToArray().Select(x => x.Value));
    }

    [Fact]
    public void InstantiatingATemplateCopiesItsLinkedGroupAndRemapsReferencesInsideIt()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var outside = em.CreateEntity();
        var root = em.CreateEntity();
        var child = em.CreateEntity();
        // TemplateTag hides both entities from plain queries, so Follows finds nothing until a
        // copy exists.
        foreach (var e in new[] { root, child })
        {
            em.AddComponent<TemplateTag>(e);
        }

        em.AddComponent(child, new Follows { Target = root });
        em.AddComponent(child, new Flag { Data = 2 });
        em.SetComponentEnabled<Flag>(child, false);
        // Parts mixes a group member with an outsider: the copy must point to the new child but
        // keep the same outside entity.
        em.AddComponent(root, new Label { Text = "car", Owner = child, Parts = [child, outside] });
        var items = em.AddBuffer<Item>(root);
        items.Add(new Item { Value = 1, Ref = child });
        items.Add(new Item { Value = 2, Ref = outside });
        var group = em.AddBuffer<LinkedEntityGroup>(root);
        // The root comes first, which is why copyGroup[0] is the new root and copyGroup[1] the new
        // child.
        group.Add(new(root));
        group.Add(new(child));

        Assert.True(em.Query().WithAll<Follows>().Build().IsEmpty);
        var copy = em.Instantiate(root);

        var copyGroup = em.GetBuffer<LinkedEntityGroup>(copy).AsSpan().ToArray().Select(l => l.Value).ToArray();
        Assert.Equal(2, copyGroup.Length);
        Assert.Equal(copy, copyGroup[0]);
        var copyChild = copyGroup[1];
        Assert.NotEqual(child, copyChild);
        Assert.False(em.HasComponent<TemplateTag>(copy));
        Assert.Equal(copy, em.GetComponent<Follows>(copyChild).Target);
        Assert.False(em.IsComponentEnabled<Flag>(copyChild));
        Assert.Equal(2, em.GetComponent<Flag>(copyChild).Data);
        var label = em.GetComponent<Label>(copy);
        Assert.NotSame(em.GetComponent<Label>(root), label);
        Assert.Equal(("car", copyChild), (label.Text, label.Owner));
        Assert.Equal([copyChild, outside], label.Parts);
        // The template's array must be untouched, so the remapping has to work on a separate array
        // and not on one shared with the copy.
        Assert.Equal([child, outside], em.GetComponent<Label>(root).Parts);
        var copyItems = em.GetBuffer<Item>(copy);
        Assert.Equal(copyChild, copyItems[0].Ref);
        Assert.Equal(outside, copyItems[1].Ref);
        // The copies carry no TemplateTag, so the new child is visible while the template's child
        // stays hidden.
        Assert.Equal([copyChild], em.Query().WithAll<Follows>().Build().ToEntityArray());

        // The copy's group refers to the copied child, so destroying it takes that child along and
        // leaves the template intact.
        em.DestroyEntity(copy);
        Assert.False(em.Exists(copyChild));
        Assert.True(em.Exists(child));
    }

    [Fact]
    public void DestroyingARootDestroysTheGroupsOfItsMembersTooAndACycleOnce()
    {
        using var world = NewWorld();
        var em = world.EntityManager;
        var car = em.CreateEntity();
        var wheel = em.CreateEntity();
        var rim = em.CreateEntity();
        var tire = em.CreateEntity();
        var other = em.CreateEntity();
        // Links the four in a ring, car to wheel to rim to tire and back to car, so following the
        // groups leads to the start again.
        foreach (var (root, member) in new[] { (car, wheel), (wheel, rim), (rim, tire), (tire, car) })
        {
            // Each group starts with its own root and then the member, so car holds [car, wheel].
            var group = em.HasBuffer<LinkedEntityGroup>(root) ? em.GetBuffer<LinkedEntityGroup>(root) : em.AddBuffer<LinkedEntityGroup>(root);
            if (group.Length == 0)
            {
                group.Add(new(root));
            }

            group.Add(new(member));
        }

        // Car's own group names only wheel; rim and tire are reached through the groups of the
        // members. The link from tire back to car must neither loop nor destroy car twice.
        em.DestroyEntity(car);

        // Only the entity outside the ring survives.
        Assert.Equal([false, false, false, false, true], new[] { car, wheel, rim, tire, other }.Select(em.Exists));
    }
}
