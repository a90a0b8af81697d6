/*
 * Bakes the shipped design data and checks that it is complete and that its references resolve.
 * Bake joins the design data store with the index of entity templates and returns a blob set for
 * the given labels. One test puts such a set straight into a world and follows its references by
 * reflection, with ResolveAll and Visit calling each other. The last test takes the longer way,
 * letting LoadDataBlobsSystem load the main scene named by the game settings.
 */
using System.Collections;
using System.Collections.Immutable;
using System.Reflection;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>The shipped design data bakes, and every starter car's blobs resolve from a running world.</summary>
public sealed class StarterBlobSetTests
{
    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;

    [Theory]
    [InlineData("data", "start")]
    [InlineData("data")]
    public void The_shipped_data_bakes_into_a_complete_index(params string[] labels)
    {
        var set = Bake(labels);

        Assert.NotEmpty(set.OfType<CarBlob>());
        Assert.NotEmpty(set.OfType<TireMaterialBlob>());
        Assert.Single(set.OfType<BotSettingsBlob>());
    }

    [Fact]
    public void Every_shipped_tire_peaks_inside_the_slip_the_race_reaches()
    {
        // The race keeps slip ratios within 30 percent and side slip well under 90 degrees.
        foreach (var material in Bake(["data"]).OfType<TireMaterialBlob>())
        {
            // Slip ratio is in percent, slip angle in radians: 45 degrees is about 0.785.
            Assert.InRange(material.PeakSlipRatio, 1d, 30d);
            Assert.InRange(material.PeakSlipAngle, 1 * MathF.PI / 180, 45 * MathF.PI / 180);
            // Evaluated at its own peak the forward curve should return about 1; the upper bound
            // leaves a little room for rounding.
            Assert.InRange(material.ForwardPacejka.Evaluate(material.PeakSlipRatio), 0.95, 1.0001);
        }
    }

    [Fact]
    public void Every_reference_reachable_from_a_starter_car_resolves_in_a_running_world()
    {
        var set = Bake(["data", "start"]);
        var log = new CapturingLogSink();
        using var sink = Log.BeginScope(log);
        using var world = World.Create("starter", [typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem)]);
        world.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        // The entity must be in place before the update below, the only frame that runs before
        // references are read.
        set.CreateDataBaseEntity(world.EntityManager);
        world.Update(1d / 60);

        // Comparing by reference keeps two blobs with equal contents apart, so both get walked.
        var resolved = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var cars = set.OfType<CarBlob>().ToList();
        foreach (var car in cars)
        {
            ResolveAll(car, resolved);
        }

        // The log is shared with tests running alongside, so only lines about starter ids count.
        var starterMisses = set.Entries.Select(e => "blob not found: " + e.Guid).ToHashSet();
        // The text before the guid is 16 characters and the guid 32, so the first 48 identify the
        // missing blob. The length test comes first because slicing a shorter message would throw.
        Assert.DoesNotContain(log.Lines, l => l.Message.Length > 48 && starterMisses.Contains(l.Message[..48]));
        foreach (var car in cars)
        {
            // A walk that resolved nothing would also leave the log clean, so this proves that it
            // got as far as the engine and the rim.
            Assert.Contains(set.Find<EngineBlob>(car.Engine.Guid)!, resolved);
            Assert.Contains(set.Find<RimBlob>(car.DefaultRim.Guid)!, resolved);
        }
    }

    [Fact]
    public void The_track_set_up_loads_the_game_settings_main_data_blob_scene_with_every_starter_car()
    {
        var store = DesignDataStore.Create(Path.Combine(Content, "data"));
        var settings = store.LoadAll<GameSettings>(["data"]).Single();
        using var world = World.Create("race", [typeof(LoadDataBlobsSystem), typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem)]);
        var loader = world.GetExistingSystem<LoadDataBlobsSystem>();
        // Settings and scenes have to be set before the first update, when the system starts its
        // work.
        loader.Settings = settings;
        loader.BlobScenes = DataBlobScenes.FromContent(store, Path.Combine(Content, "entities"), settings);
        world.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        world.EntityManager.CreateSingleton<SpawnPointEcs>();

        // The loader switches itself off when it has finished. RunUntil gives up after its default
        // of 20 updates and returns false.
        Assert.True(WorldFrames.RunUntil(world, () => !loader.Enabled));

        foreach (var car in store.LoadAll<CarData>(["data", "start"]))
        {
            Assert.Equal(car.ChassisMass, car.ToBlobRef<CarBlob>().Value.Mass);
        }
    }

    private static DataBlobSet Bake(string[] labels) =>
        new DataBlobBaker(DesignDataStore.Create(Path.Combine(Content, "data")), EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities"))).Bake(labels);

    /// <summary>Resolves every non-null <see cref="BlobRef{T}"/> found in <paramref name="value"/>, and in what they resolve to.</summary>
    private static void ResolveAll(object value, HashSet<object> seen)
    {
        // Blobs may be shared or refer back to each other, so one met before ends this branch;
        // without that a cycle would recurse forever.
        if (!seen.Add(value))
        {
            return;
        }

        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // An indexer needs arguments, and GetValue without them would throw.
            if (property.GetIndexParameters().Length > 0)
            {
                continue;
            }

            Visit(property.PropertyType, property.GetValue(value), seen);
        }
    }

    private static void Visit(Type type, object? value, HashSet<object> seen)
    {
        if (value is null || type.IsPrimitive || type == typeof(string))
        {
            return;
        }

        // The blob type is known only at run time, so IsNull and Value are read by reflection. A
        // null reference is allowed and is skipped, as there is nothing to resolve.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(BlobRef<>))
        {
            if (!(bool)type.GetProperty("IsNull")!.GetValue(value)!)
            {
                ResolveAll(type.GetProperty("Value")!.GetValue(value)!, seen);
            }

            return;
        }

        // Elements are visited with the declared element type, so arrays of references and arrays
        // of blob parts both work. A default ImmutableArray throws when enumerated, so baked
        // arrays must be initialised even when empty.
        if (value is IEnumerable items && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(ImmutableArray<>))
        {
            var element = type.GetGenericArguments()[0];
            foreach (var item in items)
            {
                Visit(element, item, seen);
            }

            return;
        }

        // Only types from the blobs' own namespace are opened further. Vectors, numbers and other
        // library types end here, which keeps the walk out of their properties.
        if (type.Namespace == typeof(CarBlob).Namespace)
        {
            ResolveAll(value, seen);
        }
    }
}
