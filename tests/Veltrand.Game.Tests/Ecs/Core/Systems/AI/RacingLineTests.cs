/*
 * Checks the sideways offset from a bot's move target to the racing line, positive to the right.
 * The first two tests run the systems in a world, where the offset depends on the move target
 * being set earlier in the same step. The last two call Measure directly with hand-made lines and
 * targets, to reach directions that a level road does not give.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.AI;
using Veltrand.Ecs.Roads;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>The racing line's offset at each bot's move target.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RacingLineTests
{
    [Theory]
    [InlineData("on the centre line", 0f, 0f)]
    [InlineData("10 m right", 10f, 10f)]
    [InlineData("10 m left", -10f, -10f)]
    [InlineData("29.9 m right", 29.9f, 29.9f)]
    [InlineData("30 m right: at the probe's end", 30f, 0f)]
    [InlineData("40 m left: beyond the probe", -40f, 0f)]
    public void A_bot_with_a_target_gets_the_racing_lines_offset_there_within_30_m(string because, float line, float expected)
    {
        using var world = new BotWorld();
        world.Rules.StraightRoad();
        world.StraightLine(line);
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile());

        world.Step();

        Assert.True(world.HasTarget(bot), because);
        Assert.Equal(expected, world.Manager.GetComponent<OptimalLaneShiftEcs>(bot).Value, 3);
    }

    [Fact]
    public void A_bot_without_a_target_gets_0()
    {
        using var world = new BotWorld();
        var road = world.Rules.StraightRoad();
        world.StraightLine(10f);
        var bot = world.Bot(new Vector3(0f, 0.5f, 100f), world.Profile());
        world.Step();
        // A non-zero offset is needed first; otherwise the 0 below could be just the component's
        // initial value.
        Assert.Equal(10f, world.Manager.GetComponent<OptimalLaneShiftEcs>(bot).Value, 3);

        // A reach as long as the whole road exceeds the 200 m left, so the bot counts as arrived
        // and loses its target.
        world.Manager.SetComponent(bot, new CarBotEcs { BotData = world.Profile(reachDistance: road.RoadLength) });
        world.Step();

        Assert.False(world.HasTarget(bot));
        Assert.Equal(0f, world.Manager.GetComponent<OptimalLaneShiftEcs>(bot).Value);
    }

    [Fact]
    public void A_right_direction_that_is_not_level_is_flattened_and_the_offset_measured_on_the_level_plane()
    {
        // The line is the stretch from one segment's exit to the next one's enter point, so the
        // other ends can stay unset.
        var line = new OptimalRoadBlob([], [new() { ExitPoint = new Vector3(10f, 0f, 0f) }, new() { EnterPoint = new Vector3(10f, 0f, 300f) }]);
        var tilted = Vector3.Normalize(new Vector3(1f, 0.5f, 0f));
        var target = new AiMoveTargetEcs { PositionOnCurve = new Vector3(0f, 7f, 100f), RightPlaneDir = tilted };

        // Flattened, the direction is plain X and the offset 10 m. Measured along the tilt it
        // would be about 11.2 m; the target's height of 7 m must not matter either.
        Assert.Equal(10f, AiCarBotOptimalPathSystem.Measure(line, target), 3);
    }

    [Fact]
    public void A_target_without_a_level_right_direction_finds_no_line()
    {
        var line = new OptimalRoadBlob([], [new() { ExitPoint = new Vector3(10f, 0f, 0f) }, new() { EnterPoint = new Vector3(10f, 0f, 300f) }]);

        // A vertical and a zero direction both have no level part to normalise, and the result
        // must be 0, not NaN.
        Assert.Equal(0f, AiCarBotOptimalPathSystem.Measure(line, new AiMoveTargetEcs { RightPlaneDir = Vector3.UnitY }));
        Assert.Equal(0f, AiCarBotOptimalPathSystem.Measure(line, default));
    }
}
