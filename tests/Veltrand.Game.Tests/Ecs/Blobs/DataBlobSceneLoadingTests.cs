/*
 * Streams data-blob scenes through a real world and checks what they leave behind. NewWorld wraps
 * a BlobTestData store in a DataBlobSceneSource and hands it to the world as its content, and Load
 * then brings in one scene by id through WorldFrames. The tests read the outcome from the scene
 * state, the data base entity and blob references made from a guid. Data must be added to the
 * store before NewWorld is called, as the scenes are built over it there.
 */
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>The data-blob scenes stream into a world like any entity scene and leave the data base behind.</summary>
[Collection(BlobSlotsCollection.Name)]
public sealed class DataBlobSceneLoadingTests
{
    private static readonly Id128 Main = new(0x3723529c, 0xbdc34915, 0x9edf3531, 0x673d7e60);
    private static readonly Id128 Start = new(0x7fa8db38, 0x218e4368, 0xbc33e7ca, 0x4925f3a8);

    [Fact]
    public void A_data_blob_scene_loads_as_the_data_base_whose_blobs_resolve_in_the_same_frame()
    {
        var data = new BlobTestData();
        using var world = NewWorld(data);

        var scene = Load(world, Main);

        Assert.Equal(SceneStreamingState.LoadedSuccessfully, world.GetExistingSystem<SceneSystem>().GetSceneState(scene));
        var dataBase = world.EntityManager.GetSingletonEntity<DataBaseEcs>();
        Assert.Equal(DataBaseAccess.Entity, dataBase);
        // The reference gets a guid and no world, so reading its value shows that the loaded data
        // base is the one references resolve against.
        Assert.Equal(1200f, new BlobRef<CarBlob>(data.Car.Guid, "car").Value.Mass);
        Assert.Equal(13, world.EntityManager.GetBuffer<DataBlobItemHashEcs>(dataBase).Length); // every piece of the test car
    }

    [Fact]
    public void A_main_scene_whose_data_cannot_be_baked_fails_to_load_and_the_start_scene_still_loads()
    {
        var data = new BlobTestData();
        // A negative mass stops the bake. The record is labelled only data, so the main scene
        // picks it up and the start scene does not.
        data.Store.Add(new CarData { ChassisMass = -1 }, "broken download", labels: ["data"]);
        using var world = NewWorld(data);

        var main = Load(world, Main);
        var start = Load(world, Start);

        var scenes = world.GetExistingSystem<SceneSystem>();
        Assert.Equal(SceneStreamingState.FailedLoadingSceneHeader, scenes.GetSceneState(main));
        Assert.Equal(SceneStreamingState.LoadedSuccessfully, scenes.GetSceneState(start));
        Assert.NotNull(new BlobRef<TireBlob>(data.Tire.Guid, "tire").Value);
    }

    private static World NewWorld(BlobTestData data)
    {
        // The folder name holds a new guid and is not created, so no scene can come from disk and
        // both ids are served by the data-blob scenes.
        var source = new DataBlobSceneSource(new EntitySceneCatalog(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"))), new DataBlobScenes(data.Store, data, Main, Start));
        var world = World.Create(
            "data blobs",
            [typeof(DataBlobSceneSystem), typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem)],
            new WorldOptions { Content = new EntityContent(new ComponentTypeRegistry(typeof(DataBlobSceneEcs).Assembly), new BlobStore(), source) });
        world.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        return world;
    }

    private static Entity Load(World world, Id128 id) => WorldFrames.LoadScene(world, ContentIds.ToContentId(id));
}
