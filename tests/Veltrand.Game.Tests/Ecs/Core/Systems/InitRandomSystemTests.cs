/*
 * Checks how the world's random generator gets its start: the seed cut from a tick count, the
 * generator built from a seed, and the system that stores one as a singleton on the first frame.
 */
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public sealed class InitRandomSystemTests
{
    [Theory]
    [InlineData(1234567890123L, 90123u)]
    [InlineData(700000L, 0u)]
    [InlineData(99999L, 99999u)]
    public void The_seed_is_the_ticks_modulo_100000(long ticks, uint seed) => Assert.Equal(seed, InitRandomSystem.SeedFromTicks(ticks));

    [Fact]
    public void A_zero_seed_still_gives_a_generator_that_draws_numbers()
    {
        var random = InitRandomSystem.CreateRandom(0);
        Assert.NotEqual(0u, random.State);
        // Compared before any number is drawn, because a draw advances the state.
        Assert.Equal(new XorShiftRandom(InitRandomSystem.ZeroSeedReplacement), random);
        Assert.NotEqual(random.NextUInt(), random.NextUInt());
    }

    [Fact]
    public void Seeds_the_world_once_with_the_seed_advanced_one_step()
    {
        using var world = new SimulationTestWorld().WithServices();
        var seeder = world.World.GetExistingSystem<InitRandomSystem>();
        world.Frames();
        // The system has switched itself off after its first run, so the five further frames below
        // must leave the stored generator as it was.
        Assert.False(seeder.Enabled);
        var drawn = world.Manager.GetSingleton<RandomEcs>().Random;
        Assert.NotEqual(0u, drawn.State);
        world.Frames(5);
        Assert.Equal(drawn, world.Manager.GetSingleton<RandomEcs>().Random);
        Assert.Equal(XorShiftRandom.Step(42), InitRandomSystem.CreateRandom(42).State);
    }
}
