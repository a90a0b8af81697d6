/*
 * Runs spawn points through a RaceRulesWorld and checks what comes out: a RovakDesc on the point,
 * a prepared or activated tag, and a spawn command tied to a listener that counts its points. A
 * test first sets the inputs (the player's current car, the quick-race or tournament racers), then
 * creates points, then steps the world, since the results appear during a step. The last tests
 * leave the points aside and cover the landing height of a command and the tokens that name car
 * entities. Cars and racers are looked up by name in the shared DataBase.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Game.Tests.Ecs.Roads;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>Spawn points become spawn commands: the player's current car, bots drawn from the race's racers, landing, tokens.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class SpawnPointsTests
{
    /// <summary>
    /// Single makes a missing or doubled name throw here, so a test can't go on with the wrong car.
    /// </summary>
    private static CarData Car(string name) => DataBase.GetAllData<CarData>().Single(c => c.Name == name);

    private static RacerPersonData Racer(string name) => DataBase.GetAllData<RacerPersonData>().Single(r => r.Name == name);

    private static FastRaceData Entry(params string[] racers) =>
        DataFixtures.Make<FastRaceData>("entry", e => e.Racers = [.. racers.Select(r => new DataId<RacerPersonData>(Racer(r)))]);

    /// <summary>
    /// Gives the profile a car and makes it current, which player and bot points both wait for. The
    /// instance is returned so that a test can check by reference that a point carries this very
    /// car.
    /// </summary>
    private static RovakDesc GiveCar(RaceRulesWorld world, string model = "car_kestrel")
    {
        var car = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = Car(model) });
        world.Player.AddCar(car, makeCurrent: true);
        return car;
    }

    /// <summary>
    /// Keeps the order of the points, one entry per point. Null stands for a point without a
    /// RovakDesc as well as for one whose RacerId has no asset.
    /// </summary>
    private static string?[] Drawn(RaceRulesWorld world, Entity[] points) =>
        [.. points.Select(p => world.Manager.HasComponent<RovakDesc>(p) ? world.Manager.GetComponent<RovakDesc>(p).RacerId.Asset?.Name : null)];

    [Fact]
    public void Two_player_points_are_prepared_one_per_step_both_with_the_profiles_own_car()
    {
        using var world = new RaceRulesWorld();
        var car = GiveCar(world);
        var a = world.SpawnPoint(new Vector3(0, 0, 0), player: true);
        var b = world.SpawnPoint(new Vector3(3, 0, 0), player: true);

        world.Step();
        // Both points exist before the first step, yet one is prepared; the second needs the next
        // step.
        Assert.Single(world.All<SpawnPointPreparedTagEcs>());
        world.Step();

        // Same compares references: the two points share the profile's instance, not copies of it.
        Assert.Same(car, world.Manager.GetComponent<RovakDesc>(a));
        Assert.Same(car, world.Manager.GetComponent<RovakDesc>(b));
        Assert.Equal(CarDesc.CreateCarDesc(car).CarId, world.Manager.GetComponent<SpawnPointEcs>(a).CarDesc.CarId);
    }

    [Fact]
    public void Without_a_current_car_the_player_point_waits_silently_and_the_bot_points_wait_with_one_warning()
    {
        using var world = new RaceRulesWorld();
        // With a racer on offer, the missing current car is all that holds the bot point back.
        world.Races.SetFastRace([Entry("racer_dov")]);
        var player = world.SpawnPoint(Vector3.Zero, player: true);
        var bot = world.SpawnPoint(Vector3.One);

        // Five steps with one matching log line show that the warning is not repeated while the
        // points wait.
        world.Step(5);
        Assert.Empty(world.All<SpawnPointPreparedTagEcs>());
        Assert.Empty(world.All<CarSpawnPointActivationCounterEcs>());
        Assert.Single(world.LogLines.Lines, l => l.Level == Veltrand.Engine.Diagnostics.LogLevel.Warning && l.Message.StartsWith("[spawn]", StringComparison.Ordinal));

        GiveCar(world);
        world.Step();
        Assert.True(world.Manager.HasComponent<SpawnPointActivatedTagEcs>(player));
        Assert.Equal("racer_dov", Drawn(world, [bot])[0]);
    }

    /// <summary>
    /// Row three, traced: three racers are listed for three points, but only racer_dov is of the
    /// category of the car from GiveCar. One point gets racer_dov, the other two get null, and one
    /// spawn command is issued.
    /// </summary>
    public static TheoryData<string, string[], string[]?, int, string[]> Pools() => new()
    {
        // Tournament, quick-race entries, bot points, the racers that can be drawn.
        { "two racers, three points: the third never spawns", ["racer_dov", "racer_mira"], null, 3, ["racer_dov", "racer_mira"] },
        { "a tournament's racers only, whatever entries exist", ["racer_ines"], ["racer_dov", "racer_mira"], 2, ["racer_ines"] },
        { "another category is never drawn", ["racer_kai", "racer_dov", "racer_lena"], null, 3, ["racer_dov"] },
    };

    /// <summary>
    /// Null entries put the racers into the quick race. Otherwise the racers go to the tournament
    /// and the entries into a quick race set beside it, which the draw must ignore.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pools))]
    public void Bots_are_drawn_without_repetition_from_the_races_pool_of_the_players_category(string because, string[] racers, string[]? entries, int points, string[] drawable)
    {
        using var world = new RaceRulesWorld();
        GiveCar(world);
        if (entries is null)
        {
            world.Races.SetFastRace([Entry(racers)]);
        }
        else
        {
            world.Races.SetFastRace([Entry(entries)]);
            world.Races.SetTournamentRace(DataFixtures.Make<TournamentData>("cup", t => t.Racers = [.. racers.Select(r => new DataId<RacerPersonData>(Racer(r)))]));
        }

        var spawns = Enumerable.Range(0, points).Select(i => world.SpawnPoint(new Vector3(i * 3, 0, 0))).ToArray();
        world.Step();

        var drawn = Drawn(world, spawns);
        // A point is prepared even when the pool has run out; it merely gets no racer and no
        // command.
        Assert.True(spawns.All(world.Manager.HasComponent<SpawnPointPreparedTagEcs>), because);
        // Sorting both sides leaves the random order open, while Take requires that the racers go
        // to the first points and the empty ones come last.
        Assert.Equal(drawable.Order(), drawn.Take(drawable.Length).Order());
        Assert.All(drawn.Skip(drawable.Length), d => Assert.Null(d));
        Assert.Equal(drawable.Length, world.All<SpawnCarCommandEcs>().Length);
        // Every row has at least one drawable racer, so the first point surely holds a bot.
        var bot = world.Manager.GetComponent<RovakDesc>(spawns[0]);
        Assert.Equal(bot.RacerId.Asset!.Title, bot.Name);
        Assert.True(bot.IsInitialized);
    }

    /// <summary>
    /// Repetition is ruled out per listing, not per racer: one name in two entries gives two draws,
    /// and each draw gets its own RovakDesc instance.
    /// </summary>
    [Fact]
    public void A_racer_listed_by_two_quick_race_entries_can_race_twice()
    {
        using var world = new RaceRulesWorld();
        GiveCar(world);
        world.Races.SetFastRace([Entry("racer_dov"), Entry("racer_dov")]);
        var spawns = new[] { world.SpawnPoint(Vector3.Zero), world.SpawnPoint(Vector3.UnitX * 3) };

        world.Step();

        Assert.Equal(["racer_dov", "racer_dov"], Drawn(world, spawns).Select(d => d ?? "none"));
        Assert.NotSame(world.Manager.GetComponent<RovakDesc>(spawns[0]), world.Manager.GetComponent<RovakDesc>(spawns[1]));
    }

    [Fact]
    public void The_same_seed_draws_the_same_bots_on_the_same_points()
    {
        // Each call builds a fresh world with seed 99, so no random state passes from the first
        // run to the second. Comparing the arrays in order checks both who is drawn and on which
        // point.
        string?[] Run()
        {
            using var world = new RaceRulesWorld(seed: 99);
            GiveCar(world);
            world.Races.SetFastRace([Entry("racer_dov", "racer_mira", "racer_ines", "racer_otto", "racer_sana")]);
            var spawns = Enumerable.Range(0, 4).Select(i => world.SpawnPoint(new Vector3(i * 3, 0, 0))).ToArray();
            world.Step();
            return Drawn(world, spawns);
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Points_activated_in_one_update_share_a_listener_counting_them_and_later_points_get_their_own()
    {
        using var world = new RaceRulesWorld();
        GiveCar(world);
        world.Races.SetFastRace([Entry("racer_dov", "racer_mira")]);
        // One player point and two bot points, with a racer for each bot, all become active in the
        // same step, hence the count of 3 below.
        world.SpawnPoint(Vector3.Zero, player: true, cameraFocus: true);
        world.SpawnPoint(new Vector3(3, 0, 0));
        world.SpawnPoint(new Vector3(6, 0, 0));

        world.Step();
        var first = Assert.Single(world.All<CarSpawnPointActivationCounterEcs>());
        Assert.Equal(3, world.Manager.GetComponent<CarSpawnPointActivationCounterEcs>(first).Value);
        var commands = world.All<SpawnCarCommandEcs>().Select(world.Manager.GetComponent<SpawnCarCommandEcs>).ToArray();
        Assert.All(commands, c => Assert.Equal(first, c.Callback.Listener));
        Assert.Single(commands, c => c.CameraFocus);

        // A player point needs no racer from the pool, which the two bots have already used up. It
        // activates alone, so its new listener counts 1 and the first listener remains beside it.
        var late = world.SpawnPoint(new Vector3(9, 0, 0), player: true);
        world.Step();
        var listeners = world.All<CarSpawnPointActivationCounterEcs>();
        Assert.Equal(2, listeners.Length);
        Assert.Equal(1, world.Manager.GetComponent<CarSpawnPointActivationCounterEcs>(listeners.Single(l => l != first)).Value);
        Assert.True(world.Manager.HasComponent<SpawnPointActivatedTagEcs>(late));
    }

    /// <summary>
    /// No race is set, so there is nobody to draw. The bot point still becomes prepared, and the
    /// listener must not be left behind with no point to count.
    /// </summary>
    [Fact]
    public void An_update_that_activates_no_point_leaves_no_listener()
    {
        using var world = new RaceRulesWorld();
        GiveCar(world);
        world.SpawnPoint(Vector3.Zero);

        world.Step(3);

        Assert.Single(world.All<SpawnPointPreparedTagEcs>());
        Assert.Empty(world.All<CarSpawnPointActivationCounterEcs>());
        Assert.True(world.Manager.Query().WithAll<CarSpawnedItemEcs>().Build().IsEmpty);
    }

    /// <summary>
    /// The expected 0.5 is the ground at height 0 plus the landing height of 0.5. Starts at 3, 0.2
    /// and even -4.9, below the ground, all end there; 10.5 is out of the ray's reach and keeps its
    /// height.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(-4.9f, 0.5f)]
    [InlineData(10.5f, 10.5f)]
    public void A_command_is_landed_the_landing_height_above_ground_within_reach_of_its_ray(float height, float landed)
    {
        using var world = new RaceRulesWorld();
        world.Manager.CreateSingleton(new GameSettingsEcs { GroundLayerMask = 1 });
        world.Manager.CreateSingleton(new CarSettingsEcs { SpawnPointLandingHeight = 0.5f });
        world.Ground();
        world.Step();
        Entity command;
        using (var buffer = world.World.RentCommandBuffer())
        {
            // The listener and the command are recorded in the same buffer, and Playback has to
            // run before the step so that the systems find them.
            command = CarSpawning.IssueCommand(buffer, CarSpawning.CreateListener(buffer, 1), new RovakDesc(), default, new Vector3(4, height, 7), Quaternion.Identity, cameraFocus: false);
            buffer.Playback();
        }

        world.Step(2);

        var pose = world.Manager.GetComponent<SpawnCarCommandEcs>(command).LocalTransform;
        Assert.Equal(new Vector3(4, landed, 7), pose.Position, new Vector3Comparer(1e-4f));
        Assert.Equal(1f, pose.Scale);
    }

    [Fact]
    public void A_car_gets_a_token_naming_its_entity_and_keeps_the_token_it_has()
    {
        using var world = new RaceRulesWorld();
        var fresh = world.Manager.CreateEntity();
        world.Manager.AddComponent(fresh, new CarEcs());
        var kept = world.Manager.CreateEntity();
        world.Manager.AddComponent(kept, new CarEcs());
        // 1234 is set by hand and not taken from the entity, so an overwritten token would show.
        var token = new EntityToken { Entity = 1234 };
        world.Manager.AddComponent(kept, token);

        world.Step();

        Assert.Equal(fresh.Index, world.Manager.GetComponent<EntityToken>(fresh).Entity);
        Assert.Same(token, world.Manager.GetComponent<EntityToken>(kept));
    }

    [Fact]
    public void Tokens_are_equal_by_entity_index()
    {
        var a = new EntityToken { Entity = 3 };
        // A token without an entity holds -1, which keeps it apart from the entity with index 0.
        Assert.Equal(-1, new EntityToken().Entity);
        Assert.True(a == new EntityToken { Entity = 3 });
        Assert.True(a != new EntityToken { Entity = 4 });
        Assert.False(a == null);
        Assert.True((EntityToken?)null == null);
        Assert.Equal(3, a.GetHashCode());
        Assert.Equal("3", a.ToString());
    }
}
