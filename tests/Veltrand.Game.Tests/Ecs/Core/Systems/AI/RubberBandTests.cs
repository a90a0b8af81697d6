/*
 * Checks the speed multiplier a bot gets from its road distance to the player's car. Each test
 * lays a straight road, sets one band for bots ahead and one for bots behind, places the car and
 * bots along z, runs one step and reads MaxSpeedMultEcs from the bot. The band must be set and the
 * entities placed before that step, since the value is read right after it.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>The bots' top speed tied to their road distance from the player's car.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RubberBandTests
{
    [Theory]
    [InlineData("level with the player: the behind set-up at 0", 0f, 1f)]
    [InlineData("within the near distance ahead", 40f, 1f)]
    [InlineData("half way to the far distance ahead", 200f, 0.9f)]
    [InlineData("at the far distance ahead", 350f, 0.8f)]
    [InlineData("beyond the far distance ahead: exactly the far factor", 700f, 0.8f)]
    [InlineData("half way behind", -150f, 1.1f)]
    [InlineData("beyond the far distance behind", -390f, 1.2f)]
    public void A_bots_multiplier_moves_from_1_near_the_player_to_its_sides_far_factor(string because, float distance, float expected)
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad(1200f);
        // The first set-up is for bots ahead, the second for bots behind. Ahead, 200 m lies
        // halfway between 50 and 350, so the result is halfway from 1 to 0.8, which is 0.9.
        world.Rubber(BotWorld.Falling(0.8f, 50f, 350f), BotWorld.Falling(1.2f, 0f, 300f));
        world.Rules.Car(new Vector3(0f, 0.5f, 400f));
        var bot = world.Bot(new Vector3(0f, 0.5f, 400f + distance), world.Profile());

        world.Step();

        Assert.True(Math.Abs(expected - world.Manager.GetComponent<MaxSpeedMultEcs>(bot).Value) < 1e-4f, because);
    }

    [Fact]
    public void Without_the_players_car_every_bot_is_measured_from_the_road_start_with_the_ahead_set_up()
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        // The two far factors pull in opposite directions, so the result shows which side was
        // used: 100 m of 200 gives 0.75 ahead, but would give 1.5 behind.
        world.Rubber(BotWorld.Falling(0.5f, 0f, 200f), BotWorld.Falling(2f, 0f, 200f));
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile());

        world.Step();

        Assert.Equal(0.75f, world.Manager.GetComponent<MaxSpeedMultEcs>(bot).Value, 4);
    }

    [Fact]
    public void A_far_factor_of_1_switches_the_band_off_on_its_side()
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad(1200f);
        // The bot ahead is 1050 m away and still keeps exactly 1, while the one 90 m behind is
        // past its 50 m limit and gets the full 1.2.
        world.Rubber(BotWorld.Falling(1f), BotWorld.Falling(1.2f, 0f, 50f));
        world.Rules.Car(new Vector3(0f, 0.5f, 100f));
        var ahead = world.Bot(new Vector3(0f, 0.5f, 1150f), world.Profile());
        var behind = world.Bot(new Vector3(0f, 0.5f, 10f), world.Profile());

        world.Step();

        Assert.Equal(1f, world.Manager.GetComponent<MaxSpeedMultEcs>(ahead).Value);
        Assert.Equal(1.2f, world.Manager.GetComponent<MaxSpeedMultEcs>(behind).Value, 4);
    }
}
