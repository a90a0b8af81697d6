/*
 * Checks what disabling an entity does to queries, to its linked group and to copies made from it.
 * A disabled entity keeps its components and still exists, but ordinary queries pass over it
 * unless they mention Disabled or ask to include it. The tests switch entities directly through
 * the EntityManager or through a command buffer, whose changes take effect at Playback.
 */
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Tests.Entities;

public class DisabledTests
{
    /// <summary>
    /// Pairs each query form with whether it should return the disabled entity. "none disabled"
    /// gives the same result as the plain form, since excluding Disabled is what a plain query does
    /// anyway.
    /// </summary>
    public static TheoryData<string, bool> Queries() => new()
    {
        { "plain", false },
        { "include disabled", true },
        { "all disabled", true },
        { "present disabled", true },
        { "none disabled", false },
    };

    [Theory]
    [MemberData(nameof(Queries))]
    public void OrdinaryQueriesSkipADisabledEntityAndItKeepsItsData(string form, bool seesDisabled)
    {
        using var world = World.Create("test", new WorldOptions { MaxEntities = 16 });
        var em = world.EntityManager;
        var on = em.CreateEntity();
        var off = em.CreateEntity();
        em.AddComponent(on, new Speed { Value = 1 });
        em.AddComponent(off, new Speed { Value = 2 });
        em.SetEnabled(off, enabled: false, withLinkedEntities: false);
        var builder = em.Query().WithAll<Speed>();
        // Naming Disabled in WithAll or WithPresent lifts the default exclusion and also demands
        // the component, whereas IncludeDisabled only lifts the exclusion.
        var query = form switch
        {
            "include disabled" => builder.IncludeDisabled(),
            "all disabled" => builder.WithAll<Disabled>(),
            "present disabled" => builder.WithPresent<Disabled>(),
            "none disabled" => builder.WithNone<Disabled>(),
            _ => builder,
        };

        var seen = query.Build().ToEntityArray();

        // The first arm has to precede the seesDisabled one: "all disabled" carries true as well,
        // but it matches only the disabled entity, not both.
        Entity[] expected = form switch
        {
            "all disabled" or "present disabled" => [off],
            _ when seesDisabled => [on, off],
            _ => [on],
        };
        Assert.Equal(expected, seen);
        Assert.Equal(2, em.GetComponent<Speed>(off).Value);
        Assert.False(em.IsEnabled(off));
        Assert.True(em.IsEnabled(on));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ACommandBufferSwitchesAnEntityAloneOrWithItsLinkedGroup(bool withLinked)
    {
        using var world = World.Create("test", new WorldOptions { MaxEntities = 16 });
        var em = world.EntityManager;
        var root = em.CreateEntity();
        var member = em.CreateEntity();
        // The group lists its root as the first element and then the member, the layout that
        // Instantiate and DestroyEntity are also given in these tests.
        var group = em.AddBuffer<LinkedEntityGroup>(root);
        group.Add(new(root));
        group.Add(new(member));
        using var buffer = world.RentCommandBuffer();

        buffer.SetEnabled(root, enabled: false, withLinked);
        buffer.Playback();

        Assert.False(em.IsEnabled(root));
        // Without the linked flag the member stays enabled; with it the member follows the root.
        Assert.Equal(!withLinked, em.IsEnabled(member));

        // Switching on twice, or what is on already, changes nothing more.
        buffer.SetEnabled(root, enabled: true, withLinkedEntities: true);
        buffer.SetEnabled(root, enabled: true, withLinkedEntities: true);
        buffer.Playback();
        Assert.True(em.IsEnabled(root));
        Assert.True(em.IsEnabled(member));
    }

    [Fact]
    public void AnInstanceOfADisabledTemplatePartStartsDisabled()
    {
        using var world = World.Create("test", new WorldOptions { MaxEntities = 16 });
        var em = world.EntityManager;
        var root = em.CreateEntity();
        var lamp = em.CreateEntity();
        em.AddComponent<TemplateTag>(root);
        em.AddComponent<TemplateTag>(lamp);
        em.AddComponent<Marked>(lamp);
        // Only the lamp is disabled, so the copy has to carry the state per entity and not take it
        // from the root.
        em.SetEnabled(lamp, enabled: false, withLinkedEntities: false);
        var group = em.AddBuffer<LinkedEntityGroup>(root);
        group.Add(new(root));
        group.Add(new(lamp));

        var copy = em.Instantiate(root);

        // The copied group keeps the order of the template's, so index 1 is the copy of the lamp.
        var copyLamp = em.GetBuffer<LinkedEntityGroup>(copy)[1].Value;
        Assert.False(em.IsEnabled(copyLamp));
        Assert.True(em.IsEnabled(copy));
        // The lamp and its copy both have Marked, yet both are disabled, so a plain query finds
        // neither.
        Assert.True(em.Query().WithAll<Marked>().Build().IsEmpty);
    }
}
