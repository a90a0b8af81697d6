/*
 * Loads the scene files in the repository's content/entities/test folder into a real world and
 * checks that they load, come to rest and place their children as expected. LoadAll does the
 * shared work: catalog, world, one request per id, one frame. Each test gets its own world from
 * it.
 */
using System.Numerics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Entities.Scenes;

/// <summary>The engine's own test scenes; game scenes need the game's component types and are checked by the game's tests.</summary>
public class ShippedEntityScenesTests
{
    private static readonly string Folder = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content", "entities", "test");

    /// <summary>
    /// Asserts success for each scene, so a broken file fails whichever test runs. The caller
    /// disposes of the returned world.
    /// </summary>
    private static World LoadAll(out EntitySceneCatalog catalog)
    {
        catalog = new EntitySceneCatalog(Folder);
        var world = World.Create("shipped", new WorldOptions { Content = new EntityContent(new ComponentTypeRegistry(), new BlobStore(), catalog), Work = BackgroundWork.Inline });
        var scenes = world.GetExistingSystem<SceneSystem>();
        // ToList sends the requests now; a lazy Select would first issue them in the loop below,
        // after the update.
        var requested = catalog.Paths.Keys.Select(id => scenes.LoadSceneAsync(id)).ToList();
        world.Update(1.0 / 60);

        foreach (var scene in requested)
        {
            Assert.Equal(SceneStreamingState.LoadedSuccessfully, scenes.GetSceneState(scene));
        }

        return world;
    }

    [Fact]
    public void EveryShippedEntitySceneLoadsWithoutErrors()
    {
        using var world = LoadAll(out var catalog);
        // Without this, an empty folder would pass, as LoadAll would have nothing to check.
        Assert.NotEmpty(catalog.Paths);
    }

    [Fact]
    public void TheFallingBoxesLandOnTheSlopeOrTheGroundAndStayThere()
    {
        using var world = LoadAll(out _);
        var boxes = world.EntityManager.Query().WithAll<PhysicsVelocity, PhysicsMass>().Build().ToEntityArray();
        // Tied to the content: adding or removing a dynamic body in those files changes this
        // number.
        Assert.Equal(6, boxes.Length);
        // Steps the simulation directly, without frames; 600 steps are ten seconds at 60 steps per
        // second.
        for (var i = 0; i < 600; i++)
        {
            world.FixedStep.RunStep();
        }

        foreach (var box in boxes)
        {
            // A box that fell through the ground ends at or below 0, and one thrown upwards may
            // exceed 12.
            Assert.True(world.EntityManager.GetComponent<LocalTransform>(box).Position.Y is > 0 and < 12, world.EntityManager.GetComponent<LocalTransform>(box).Position.ToString() + box);
        }
    }

    [Fact]
    public void TheTemplatePairsAreInstantiatedWhereTheSceneSaysWithTheirChildren()
    {
        using var world = LoadAll(out _);
        world.Update(1.0 / 60);
        var em = world.EntityManager;
        // Having a Parent picks out the children; sorting by X makes the comparison independent of
        // query order.
        var children = em.Query().WithAll<Parent, LocalToWorld>().Build().ToEntityArray()
            .Select(e => em.GetComponent<LocalToWorld>(e).Position).OrderBy(p => p.X).ToArray();
        Assert.Equal([new Vector3(-2, 1, 0), new Vector3(2, 1, 0)], children);
    }
}
