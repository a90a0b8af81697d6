/*
 * Checks what the race world builder promises its callers: services reachable from systems,
 * bindings that can be overridden, a repeatable seed and optional publishing of the services. Each
 * test builds its own world from options, runs at most one frame per world and compares the
 * world's state with the container or with an expected value. Probe is an empty system that lends
 * the tests its service lookup.
 */
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs;

public sealed class RaceWorldBuilderTests
{
    [Fact]
    public void A_built_world_reaches_the_race_services_through_its_locator_from_the_first_frame()
    {
        using var race = RaceWorldBuilder.Build(new RaceWorldOptions { ExtraSystems = [new Probe()] });
        race.Frame(1.0 / 60);

        var probe = race.World.GetExistingSystem<Probe>();
        // Identity matters here: the lookup must give the container's own instance, not an equal
        // one.
        Assert.Same(race.Container.Resolve<RaceStats>(), probe.Get<RaceStats>());
        Assert.Same(race.Container.Resolve<ReadinessService>(), probe.Get<ReadinessService>());
        Assert.NotNull(probe.Get<GamePauseService>());
        Assert.Equal((1L, 1L), (race.Clock.Frame, race.World.FrameCount));
    }

    [Fact]
    public void Extra_bindings_replace_the_builders_own()
    {
        var stats = LoneRaceStats.Make(7f);
        using var race = RaceWorldBuilder.Build(new RaceWorldOptions { Bindings = b => b.BindInstance(stats) });
        Assert.Same(stats, race.Container.Resolve<RaceStats>());
    }

    [Fact]
    public void A_given_seed_seeds_the_race_and_two_worlds_of_one_seed_draw_alike()
    {
        // Each call builds, steps and disposes a whole world, so the calls share nothing but the
        // seed.
        uint Seeded()
        {
            using var race = RaceWorldBuilder.Build(new RaceWorldOptions { Seed = 1234 });
            race.Frame(1.0 / 60);
            return race.World.EntityManager.GetSingleton<RandomEcs>().Random.State;
        }

        // The state is read after one frame and must equal that of a fresh generator, so a system
        // drawing from this singleton in the first frame would break the check.
        Assert.Equal(InitRandomSystem.CreateRandom(1234).State, Seeded());
        Assert.Equal(Seeded(), Seeded());
    }

    [Fact]
    public void Without_published_services_the_world_has_no_locator_until_asked()
    {
        using var race = RaceWorldBuilder.Build(new RaceWorldOptions { PublishServices = false });
        // The query is built once and matches live, so the same object is empty before publishing
        // and filled after it.
        var locators = race.World.EntityManager.Query().WithAll<ServiceLocatorEcs>().Build();
        Assert.True(locators.IsEmpty);
        race.PublishServices();
        Assert.False(locators.IsEmpty);
    }

    [DisableAutoCreation]
    private sealed class Probe : SystemBase
    {
        public T? Get<T>()
            where T : class => this.GetService<T>();

        protected override void OnUpdate()
        {
        }
    }
}
