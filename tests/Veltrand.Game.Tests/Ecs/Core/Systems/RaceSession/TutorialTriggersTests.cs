/*
 * Checks the three jobs of a tutorial track: sending start commands as events, firing step
 * triggers when the player's car reaches them, and shifting the race checkpoints. Triggers are
 * plain entities with a step index, a transform and a request for their position on the spline,
 * and a step has to run before they can fire. Events are collected from the world's broker, so the
 * collector must be in place before the step that sends them.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>A tutorial track starts its tutorial, fires its step triggers as the player reaches them, and moves the race checkpoints.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class TutorialTriggersTests
{
    private const string Tutorial = "5d0c3a1e9b7f4e2aa1c6b8d4e3f20a91";

    private static Entity Trigger(RaceRulesWorld world, float z, int step)
    {
        var trigger = world.Manager.CreateEntity();
        world.Manager.AddComponent(trigger, new TutorialStepTriggerEcs { TutorialId = Tutorial, StepIndex = step });
        world.Manager.AddComponent<RequestPositionOnSplineEcs>(trigger);
        world.Manager.AddComponent(trigger, new LocalToWorld(Matrix4x4.CreateTranslation(0, 0, z)));
        return trigger;
    }

    /// <summary>
    /// Two commands with the same id must give two events, not one merged event. Three steps then
    /// show that a command is consumed once sent and not sent again.
    /// </summary>
    [Fact]
    public void A_start_command_sends_its_tutorial_once_each_from_the_pool()
    {
        using var world = new RaceRulesWorld();
        var starts = world.Collect<TutorialStartGameEvent, string>(e => e.TutorialId);
        for (var i = 0; i < 2; i++)
        {
            world.Manager.AddComponent(world.Manager.CreateEntity(), new StartTutorialCommandEcs { TutorialId = Tutorial });
        }

        world.Step(3);

        Assert.Equal([Tutorial, Tutorial], starts);
        Assert.Empty(world.All<StartTutorialCommandEcs>());
        Assert.DoesNotContain(world.LogLines.Lines, l => l.Message.StartsWith("Orphan event", StringComparison.Ordinal));
    }

    [Fact]
    public void Triggers_fire_once_each_when_the_player_reaches_them_behind_the_start_at_once_and_bots_fire_none()
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        Trigger(world, 20f, 1);
        Trigger(world, 100f, 2);
        Trigger(world, 150f, 3);
        Trigger(world, 160f, 4);
        var reached = world.Collect<TutorialTriggerReachedEvent, (string, int)>(e => (e.TutorialId, e.StepIndex));
        // The bot stands at 140, past the triggers at 20 and 100. The first step still reports
        // step 1 alone, which the player starting at 50 has already passed.
        world.Car(new Vector3(0, 0.5f, 140f), bot: true);
        var player = world.Car(new Vector3(0, 0.5f, 50f));

        world.Step();
        Assert.Equal([(Tutorial, 1)], reached);

        // Standing at exactly 100 counts as reached, unlike the finish line, which a car has to
        // pass.
        world.Place(player, new Vector3(0, 0.5f, 100f));
        world.Step();
        Assert.Equal((Tutorial, 2), reached[^1]);

        // A jump past two triggers fires both; driving back and past again fires nothing more.
        world.Place(player, new Vector3(0, 0.5f, 170f));
        world.Step();
        world.Place(player, new Vector3(0, 0.5f, 10f));
        world.Step();
        world.Place(player, new Vector3(0, 0.5f, 200f));
        world.Step();
        Assert.Equal([1, 2, 3, 4], reached.Select(r => r.Item2));
        Assert.DoesNotContain(world.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("Orphan event", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_player_car_no_trigger_fires()
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        Trigger(world, 20f, 1);
        // The bot is well past the trigger at 20, so a trigger that listened to any car would fire
        // here.
        world.Car(new Vector3(0, 0.5f, 140f), bot: true);
        var reached = world.Collect<TutorialTriggerReachedEvent, int>(e => e.StepIndex);

        world.Step(3);

        Assert.Empty(reached);
    }

    /// <summary>
    /// The checkpoints split what remains after the step 1 trigger into quarters. With the trigger
    /// at 200 on a track of 1000, 800 remain and a quarter is 200, giving 400, 600 and 800. A
    /// trigger at 0, or none with step 1, gives the plain quarters 250, 500 and 750.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, 200f, 400f, 600f, 800f)]
    [InlineData(new[] { 1 }, 0f, 250f, 500f, 750f)]
    [InlineData(new[] { 2, 3 }, 200f, 250f, 500f, 750f)]
    public void At_the_race_start_a_step_1_trigger_moves_the_checkpoints_to_the_stretch_after_it(int[] steps, float at, float c25, float c50, float c75)
    {
        using var world = new RaceRulesWorld();
        world.Race.MakeDefault();
        world.StraightRoad(1000f);
        for (var i = 0; i < steps.Length; i++)
        {
            Trigger(world, at + (i * 100f), steps[i]);
        }

        var stats = world.Race.Container.Resolve<RaceStats>();
        world.Step();
        // The length must be set before the start event, because the checkpoints are worked out
        // from it in the step that follows.
        stats.TrackLength = 1000f;

        ((Veltrand.Core.GameEventsSubSystem.IGameEventSender)world.Broker).SendEmptyEvent<RaceStartedGameEvent>();
        world.Step();

        Assert.Equal((c25, c50, c75), (stats.Checkpoint25, stats.Checkpoint50, stats.Checkpoint75));
        // The setup command is used up when a step 1 trigger exists; without one it is still there
        // after the step.
        Assert.Equal(steps.Contains(1), world.All<CmdSetupTutorialCheckpointsEcs>().Length == 0);
    }
}
