/*
 * Runs the shipped car data through the whole build, from spawn commands to finished cars.
 * StarterRecords makes a player's and a bot's record for each of three models; the first test
 * spawns them together, steps until their prefabs are prepared and checks the built cars against
 * the same records and blobs. AssertSetUpFromItsData covers the wheels, and Family collects what
 * destroying a car must remove. DataFixtures.UseStarterData has to come first, as the simulation
 * settings and the records are read from the database. The second test measures allocations once a
 * car is built and the world is idle.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.GamePlay;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarBuild;

/// <summary>
/// The shipped cars through the build group, as a race spawns them: each starter car once as the player's and
/// once as a bot from a racer's template, all under one listener, on the car-test ground with the shipped data.
/// </summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class StarterCarsBuildTests
{
    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;

    [Fact]
    public void Each_starter_car_is_built_as_the_players_and_as_a_bot_complete_and_set_up_from_its_data()
    {
        DataFixtures.UseStarterData();
        var blobs = new DataBlobBaker(DesignDataStore.Create(Path.Combine(Content, "data")), EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities"))).Bake(["data"]);
        using var world = new CarBuildWorld(blobs, SimulationSettings.FromDataBase());
        var m = world.Manager;
        var records = StarterRecords();
        var listener = world.Listener(records.Count);
        // The six records stand 4 units apart, from x = -10 to 10. ToList runs the projection
        // once; left lazy, each later pass over commands would issue new spawn commands.
        var commands = records.Select((r, i) => world.Command(listener, r.Record, CarDesc.CreateCarDesc(r.Record), new Vector3((i * 4f) - 10f, 0.5f, 0f))).ToList();

        // The first step attaches the prefab batch and builds nothing. How many steps the
        // preparation takes is open, so the loop waits for the tag on all commands, and no car may
        // appear while one is still without it.
        world.Step();
        Assert.Empty(world.Cars);
        Assert.All(commands, c => Assert.True(m.HasComponent<PrefabsBatchRefEcs>(c)));
        while (!commands.All(c => m.HasComponent<CarPrefabsPreparedTagEcs>(c)))
        {
            world.Step();
            Assert.Empty(world.Cars);
        }

        // All six cars come in the one step after the last command is ready: AllCarsCreated counts
        // once, the listener is gone, and the one-shot set-up components are already removed.
        world.Step();
        Assert.Equal(1, world.AllCarsCreated);
        Assert.False(m.Exists(listener));
        Assert.True(m.Query().WithAll<SetupCarInstanceEcs>().Build().IsEmpty);
        Assert.True(m.Query().WithAll<SetupWheelUnitInstanceEcs>().Build().IsEmpty);

        var cars = world.Cars;
        Assert.Equal(records.Count, cars.Length);
        foreach (var car in cars)
        {
            var record = m.GetComponent<RovakDesc>(car);
            // Matched by reference, since the player's and the bot's records name the same model.
            // Single also fails if a car's record is not one of those spawned.
            var (_, isBot, bodyMass) = records.Single(r => ReferenceEquals(r.Record, record));
            var carBlob = m.GetComponent<CarEcs>(car).CarId.ResolveBlob().Value;
            Assert.Equal(1f / bodyMass, m.GetComponent<PhysicsMass>(car).InverseMass, 1e-9f);
            Assert.Equal(carBlob.Mass, m.GetComponent<MassEcs>(car).Value);
            Assert.Equal(!isBot, m.HasComponent<PlayerTagEcs>(car) && m.HasComponent<InputFocusTagEcs>(car));
            Assert.Equal(isBot, m.HasComponent<CarBotEcs>(car) && !m.IsComponentEnabled<AiMoveTargetEcs>(car));
            Assert.Equal(record.CarId.Asset!.Category.Asset!.RaceCamera3, m.GetComponent<CameraSettingsEcs>(car).RaceCamera3Prefab);

            var roof = m.GetComponent<CarRoofEcs>(car).Roof;
            var wheels = m.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray().Select(w => w.Wheel).ToArray();
            var linked = m.GetBuffer<LinkedEntityGroup>(car).AsSpan().ToArray().Select(l => l.Value).ToArray();
            Assert.Equal(4, wheels.Length);
            // The linked group lists the car itself, its render meshes, the roof and then the
            // wheels. The meshes vary in number, so they are taken up to the first entity without
            // a RenderMesh; the 6 is the car, the roof and four wheels. Entries after those are
            // not compared.
            var visuals = linked.Skip(1).TakeWhile(e => m.HasComponent<RenderMesh>(e)).ToArray();
            Assert.Equal([car, .. visuals, roof, .. wheels], linked[..(6 + visuals.Length)]);
            foreach (var wheel in wheels)
            {
                var rim = m.GetComponent<WheelUnitEcs>(wheel).Visual;
                var tire = m.GetBuffer<LinkedEntityGroup>(rim)[1].Value;
                Assert.Equal(rim, m.GetBuffer<LinkedEntityGroup>(wheel)[1].Value);
                AssertSetUpFromItsData(m, carBlob, wheel, tire);
            }
        }

        var doomed = cars[0];
        // Collected before the destroy, because the linked groups vanish with their entities.
        var parts = Family(m, doomed);
        m.DestroyEntity(doomed);
        Assert.DoesNotContain(parts, m.Exists);
    }

    [Fact]
    public void Steps_without_a_spawn_command_allocate_nothing()
    {
        DataFixtures.UseStarterData();
        var blobs = new DataBlobBaker(DesignDataStore.Create(Path.Combine(Content, "data")), EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities"))).Bake(["data"]);
        using var world = new CarBuildWorld(blobs, SimulationSettings.FromDataBase());
        var records = StarterRecords();
        // One car is built and 60 steps pass first, so that allocations made on first use or while
        // building stay out of the measurement.
        world.Build(records[0].Record, CarDesc.CreateCarDesc(records[0].Record));
        world.Step(60);

        Assert.Equal(0, Allocations.SteadyState(() => world.World.GetExistingSystem<BuildCarSystemGroup>().Update()));
    }

    /// <summary>Each starter car as the player's car and as a bot drawn from a racer driving it, with its body's mass.</summary>
    private static List<(RovakDesc Record, bool IsBot, float BodyMass)> StarterRecords()
    {
        var list = new List<(RovakDesc, bool, float)>();
        var racers = DataBase.GetAllData<RacerPersonData>();
        // The masses are the expected physics body masses, checked against InverseMass; the car's
        // full mass is checked separately against its blob.
        foreach (var (name, bodyMass) in new[] { ("car_kestrel", 800f), ("car_meridian", 1100f), ("car_titan", 1600f) })
        {
            var model = MetaTestData.Named<CarData>(name);
            var player = RovakDesc.CreateInstance(new CarInstanceTemplate { Car = model });
            player.Init(default);
            // First throws when no racer drives the model, so each of these cars needs a racer in
            // the data.
            var racer = racers.First(r => r.CarTemplate.Car.Guid == model.Guid);
            var bot = RovakDesc.CreateInstance(racer.CarTemplate);
            bot.Name = racer.Title;
            bot.RacerId = racer;
            bot.Init(default);
            list.Add((player, false, bodyMass));
            list.Add((bot, true, bodyMass));
        }

        return list;
    }

    private static void AssertSetUpFromItsData(EntityManager m, CarBlob car, Entity wheel, Entity tire)
    {
        var setupAxle = car.Wheels[m.GetComponent<IndexEcs>(wheel).Value].Axle;
        var parameters = car.GetAxleParameters(setupAxle);
        var suspension = (parameters.Suspension ? parameters.Suspension : car.DefaultSuspension).ResolveBlob().Value;
        var radius = m.GetComponent<RadiusEcs>(wheel).Value;
        Assert.Equal((suspension.Spring, suspension.Length), (m.GetComponent<SpringEcs>(wheel).Spring, m.GetComponent<SpringEcs>(wheel).Length));
        Assert.Equal(suspension.Damping, m.GetComponent<DampingEcs>(wheel).Slow);
        Assert.Equal((radius, suspension.Length), (m.GetComponent<GroundRaycastEcs>(wheel).RayLength, m.GetComponent<GroundRaycastEcs>(wheel).RayUpOffset));
        Assert.True(radius > 0f);
        Assert.True(m.Exists(tire));
    }

    private static List<Entity> Family(EntityManager m, Entity root)
    {
        // The list grows while the loop walks it, so groups within groups are reached, as from
        // wheel to rim to tire. Entities already listed are skipped; without that a group, which
        // contains its own root, would keep the loop going for ever.
        var all = new List<Entity> { root };
        for (var i = 0; i < all.Count; i++)
        {
            if (m.HasBuffer<LinkedEntityGroup>(all[i]))
            {
                all.AddRange(m.GetBuffer<LinkedEntityGroup>(all[i]).AsSpan().ToArray().Select(l => l.Value).Where(e => !all.Contains(e)));
            }
        }

        return all;
    }
}
