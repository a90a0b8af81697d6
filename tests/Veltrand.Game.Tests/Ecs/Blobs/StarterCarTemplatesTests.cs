/*
 * Follows the starter cars' entity templates from the names in the design data to loaded prefab
 * entities. The first test looks only at the baked blobs: prefab ids, sockets and axles. The
 * second collects those ids into one prefab batch, plays the request back from a command buffer
 * and updates the world until the listener entity receives its tag. It then finds the prefabs in
 * the batch entity's buffer by key, so Item and Key must build the same key from the same name.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>The starter cars' entity templates: found by the names the design data gives, loaded by content id, batched for a car.</summary>
public sealed class StarterCarTemplatesTests
{
    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
    /// <summary>
    /// These names are turned into component types through the world's type registry at the end of
    /// the batch test.
    /// </summary>
    private static readonly string[] ContactComponents = [nameof(RayCastGroundContactEcs), nameof(RoadSplineContactEcs), nameof(GroundContactEcs), nameof(IsOnGroundTagEcs), nameof(FlyingTagEcs)];

    [Fact]
    public void Every_template_the_starter_data_names_bakes_into_its_blob_and_every_car_gets_its_four_sockets()
    {
        var set = Bake();

        foreach (var car in set.OfType<CarBlob>())
        {
            Assert.NotEqual(UInt128.Zero, car.ChassisPrefab);
            Assert.NotEqual(UInt128.Zero, car.Roof);
            Assert.Equal(4, car.Wheels.Length);
            // Each socket's axle must be a blob of the same set, not just an id that is filled in.
            Assert.All(car.Wheels, w => Assert.NotNull(set.Find<WheelAxleBlob>(w.Axle.Guid)));
            // Two of the four sockets lie at positive Z, which splits the wheels into two pairs
            // along the car.
            Assert.Equal(2, car.Wheels.Count(w => w.LocalTransform.Position.Z > 0));
        }

        Assert.All(set.OfType<RimBlob>(), r => Assert.NotEqual(UInt128.Zero, r.Prefab));
        Assert.All(set.OfType<TireBlob>(), t => Assert.NotEqual(UInt128.Zero, t.Prefab));
    }

    [Fact]
    public void Every_starter_template_loads_in_one_batch_that_notifies_its_listener_with_wheel_units_in_their_initial_states()
    {
        var log = new CapturingLogSink();
        using var sink = Log.BeginScope(log);
        var index = EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities"));
        var set = Bake();
        // Background work runs inline, so loading advances with the updates and does not depend on
        // thread timing.
        using var world = World.Create("car templates", [typeof(PrefabBatchLoaderSystem), typeof(BakeAuthoringSystem)], new WorldOptions
        {
            Content = EntityContent.FromFolder(Path.Combine(Content, "entities"), new BlobStore(), typeof(CarBlob).Assembly),
            Work = BackgroundWork.Inline,
        });
        // The baking system needs its settings before the first update reaches a template.
        world.GetExistingSystem<BakeAuthoringSystem>().Settings = SimulationSettings.Defaults();

        // Every template a starter car can be built from, under the keys the car builder would give them.
        var prefabs = new List<PrefabBatchItemLoadRequestEcs>
        {
            Item("wheel unit", index.FindTemplate("wheel_unit")!.Value),
            Item("steering wheel unit", index.FindTemplate("wheel_unit_steering")!.Value),
        };
        foreach (var car in set.OfType<CarBlob>())
        {
            // The list length serves as a number that keeps names, and so keys, distinct. Two
            // wheel units are already in the list, so the first car gets chassis 2 and roof 3, the
            // next chassis 4 and roof 5.
            prefabs.Add(Item("chassis " + prefabs.Count, car.ChassisPrefab));
            prefabs.Add(Item("roof " + prefabs.Count, car.Roof));
        }

        // Rims and tires are numbered from 0 in their own sequences; the word in front keeps their
        // names apart.
        prefabs.AddRange(set.OfType<RimBlob>().Select((r, i) => Item("rim " + i, r.Prefab)));
        prefabs.AddRange(set.OfType<TireBlob>().Select((t, i) => Item("tire " + i, t.Prefab)));

        var listener = world.EntityManager.CreateEntity();
        var buffer = world.RentCommandBuffer();
        // The batch entity is created through the buffer, and its request is in the world only
        // after Playback, which therefore comes before any update.
        var batch = buffer.CreateEntity();
        buffer.RequestLoadPrefabs<CarPrefabsPreparedTagEcs>(batch, listener, prefabs, "every starter car");
        buffer.Playback();
        buffer.Dispose();

        // If the tag never arrives, the collected log lines become the failure message.
        Assert.True(WorldFrames.RunUntil(world, () => world.EntityManager.HasComponent<CarPrefabsPreparedTagEcs>(listener)), string.Join("\n", log.Lines.Select(l => l.Message)));
        world.Update(WorldFrames.FrameSeconds); // the authoring of the templates bakes in the frame after they arrive
        // Tests running alongside may write to the same log, so only errors with the entities
        // prefix count.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error && l.Message.StartsWith("[entities]", StringComparison.Ordinal));

        var items = world.EntityManager.GetBuffer<PrefabBatchItemLoadRequestEcs>(batch);
        Assert.All(items.AsSpan().ToArray(), item => Assert.True(world.EntityManager.Exists(item.Prefab), item.Name));
        // Chassis 2 is the first car's chassis, given the two wheel units at the head of the list.
        var chassis = items.ResolvePrefab(Key("chassis 2"), "chassis");
        Assert.True(world.EntityManager.HasComponent<CarEcs>(chassis));
        Assert.Equal(4, world.EntityManager.GetBuffer<ChassisWheelSocketEcs>(chassis).Length);
        // The template describes where wheels go but holds no wheel units of its own yet.
        Assert.Equal(0, world.EntityManager.GetBuffer<WheelUnitRefItemEcs>(chassis).Length);

        foreach (var name in new[] { "wheel unit", "steering wheel unit" })
        {
            var wheel = items.ResolvePrefab(Key(name), name);
            Assert.True(world.EntityManager.HasComponent<WheelUnitEcs>(wheel), name);
            Assert.True(world.EntityManager.HasComponent<ArcadeWheelUnitTagEcs>(wheel), name);
            Assert.True(world.EntityManager.HasComponent<AbsorberTagEcs>(wheel) && world.EntityManager.HasComponent<DynamicSideFrictionTagEcs>(wheel), name);
            foreach (var contact in ContactComponents)
            {
                var type = world.Options.Content!.Types.Resolve(contact);
                Assert.True(world.EntityManager.HasComponent(wheel, type), contact);
                // A contact component must be present and switched off, so its presence is checked
                // first and its enabled state second.
                Assert.False(world.EntityManager.IsComponentEnabled(wheel, type), contact);
            }
        }
    }

    private static DataBlobSet Bake() =>
        new DataBlobBaker(DesignDataStore.Create(Path.Combine(Content, "data")), EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities"))).Bake(["data"]);

    private static PrefabBatchItemLoadRequestEcs Item(string name, UInt128 reference) =>
        new() { Key = Key(name), Name = name, PrefabReference = reference };

    /// <summary>
    /// String hash codes change from one process to the next, so a key is good only within this
    /// run. That is enough here, since requests and lookups both call this method.
    /// </summary>
    private static Id128 Key(string name) => new((uint)name.GetHashCode(StringComparison.Ordinal) | 1, (uint)name.Length, 0, 1);
}
