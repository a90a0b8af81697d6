/*
 * Checks that GameRandom is repeatable from its seed and keeps its bounds. Sequences are compared
 * through Draws, which advances the generator it is given, so two generators match only if they
 * start from the same state.
 */
using Veltrand.Ecs.Core.Systems;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

public sealed class GameRandomTests
{
    private static List<int> Draws(GameRandom random, int count, int max) => [.. Enumerable.Range(0, count).Select(_ => random.Next(max))];

    [Fact]
    public void The_same_seed_repeats_the_sequence_and_a_reseed_starts_it_again()
    {
        var a = new GameRandom(42);
        var b = new GameRandom();
        b.Seed(42);

        var first = Draws(a, 50, 7);
        Assert.Equal(first, Draws(b, 50, 7));
        Assert.All(first, v => Assert.InRange(v, 0, 6));
        // All seven values 0 to 6 must turn up within the 50 draws, so a stuck or narrowed range
        // fails.
        Assert.Equal(7, first.Distinct().Count());

        a.Seed(42);
        Assert.Equal(first, Draws(a, 50, 7));
    }

    [Fact]
    public void A_zero_seed_draws_the_sequence_of_the_simulations_replacement_seed()
    {
        var zero = Draws(new GameRandom(0), 20, 1000);

        Assert.Equal(Draws(new GameRandom(InitRandomSystem.ZeroSeedReplacement), 20, 1000), zero);
        Assert.True(zero.Distinct().Count() > 10);
    }

    [Fact]
    public void The_start_up_seed_keeps_a_given_seed()
    {
        var given = new GameRandom(9);
        // Initialize must not replace a seed given to the constructor.
        given.Initialize();

        Assert.Equal(Draws(new GameRandom(9), 10, 1000), Draws(given, 10, 1000));
    }

    [Fact]
    public void Doubles_stay_in_the_unit_interval_and_ranges_keep_their_bounds()
    {
        var random = new GameRandom(3);

        for (var i = 0; i < 1000; i++)
        {
            Assert.InRange(random.NextDouble(), 0.0, 0.9999999999);
            // The upper bound is exclusive, so the highest value for (-5, 5) is 4.
            Assert.InRange(random.Next(-5, 5), -5, 4);
        }

        // An empty range gives its lower bound; only a negative maximum or reversed bounds throw.
        Assert.Equal(0, random.Next(0));
        Assert.Equal(4, random.Next(4, 4));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(-1));
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Next(5, 4));
    }
}
