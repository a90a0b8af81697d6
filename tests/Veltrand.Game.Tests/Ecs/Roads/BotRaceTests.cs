using System.Diagnostics;
using System.Globalization;
using Veltrand.Ecs.Core.Components;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>Whole races of five bots and the scripted player on the starter tracks, headless, as the race scenes run them.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class BotRaceTests
{
    /// <summary>Road progress every bot makes in any 3 s of its race, m.</summary>
    private const float LeastProgress = 5f;

    [Theory]
    [InlineData("race_tutorial")]
    [InlineData("race_canyon")]
    [InlineData("race_harbour")]
    public void Five_bots_and_the_player_race_from_the_countdown_to_the_finish_without_a_bot_getting_stuck(string scene)
    {
        using var race = new HeadlessRace(scene, seed: 11);

        Assert.True(race.RunToTheEnd(), $"{scene}: not over, {race.Finishes.Count} finishes");

        // Every car once: five bots and the player.
        Assert.Equal(6, race.Finishes.Count);
        Assert.Equal(6, race.Finishes.Distinct().Count());
        Assert.Equal(5, race.Bots);
        foreach (var (bot, positions) in race.Progress)
        {
            for (var i = 180; i < positions.Count; i++)
            {
                Assert.True(positions[i] - positions[i - 180] >= LeastProgress, $"{scene}: {bot.Name} made {positions[i] - positions[i - 180]:0.0} m in the 3 s to {positions[i]:0} m");
            }
        }
    }

    [Fact]
    public void Two_races_with_the_same_seeds_in_one_process_move_every_body_alike_at_every_step_and_another_seed_does_not()
    {
        var first = Trace("race_tutorial", 11);
        var second = Trace("race_tutorial", 11);
        var other = Trace("race_tutorial", 12);

        Assert.Equal(first, second);
        Assert.NotEqual(first[^1], other[^1]);
    }

    [Fact]
    public void A_race_in_a_fresh_process_moves_every_body_as_in_this_one()
    {
        var here = Trace("race_tutorial", 11);

        using var child = Process.Start(ChildProcess.StartInfo(ChildProcess.RaceTrace, "race_tutorial", "11"))!;
        var output = child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the child did not finish");
        Assert.True(child.ExitCode == 0, child.StandardError.ReadToEnd());
        Assert.Equal(Describe(here), output.Trim());
    }

    [Fact]
    public void A_fixed_step_of_the_race_in_progress_allocates_nothing()
    {
        using var race = new HeadlessRace("race_tutorial", seed: 11);
        for (var i = 0; i < 60 * 10; i++)
        {
            race.Step();
        }

        Assert.Equal(6, race.Manager.Query().WithAll<CarEcs>().Build().CalculateEntityCount());
        Assert.Equal(0, Allocations.SteadyState(() => race.Race.World.FixedStep.RunStep()));
    }

    /// <summary>The trace of a whole race, in the form the child prints.</summary>
    internal static string Describe(IReadOnlyList<ulong> trace) =>
        string.Create(CultureInfo.InvariantCulture, $"{trace.Count} {trace[^1]:x16}");

    /// <summary>Runs a race to its end and prints its trace: the fresh-process half of the determinism check.</summary>
    internal static int RunChild(string scene, string seed, TextWriter output)
    {
        output.WriteLine(Describe(Trace(scene, int.Parse(seed, CultureInfo.InvariantCulture))));
        return 0;
    }

    private static List<ulong> Trace(string scene, int seed)
    {
        using var race = new HeadlessRace(scene, seed);
        Assert.True(race.RunToTheEnd());
        return race.Trace;
    }
}
