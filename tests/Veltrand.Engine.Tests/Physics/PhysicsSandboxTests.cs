/*
 * Loads the physics-boxes scene from the repository's content folder and checks that its bodies
 * load, fall and are drawn as debug lines. The sandbox component owns the entity world, and the
 * test reaches scene state and transforms through it.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tests.Scenes;

namespace Veltrand.Engine.Tests.Physics;

public class PhysicsSandboxTests
{
    [Fact]
    public void ThePhysicsBoxesSceneShowsItsBodiesFallingOntoTheSlope()
    {
        var folder = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content", "scenes");
        using var host = new SceneHost(new SceneLibrary(folder));
        host.Manager.LoadScene("physics-boxes");
        var sandbox = host.Manager.FindComponent<PhysicsSandbox>()!;
        var lines = new DebugLines();
        sandbox.Lines = lines;
        var scenes = sandbox.World!.GetExistingSystem<SceneSystem>();

        // The first frame brings the entity scene in, so the bodies can be queried and their
        // starting heights taken only after it.
        host.Frame();
        Assert.True(scenes.IsSceneLoaded(sandbox.SceneEntity));
        var em = sandbox.World.EntityManager;
        var boxes = em.Query().WithAll<PhysicsVelocity, PhysicsMass, LocalTransform>().Build().ToEntityArray();
        var before = boxes.Select(b => em.GetComponent<LocalTransform>(b).Position.Y).ToArray();
        host.Frame(89);
        // Starting a new line frame here limits the count to what the last step draws.
        lines.BeginFrame(1);
        host.Frame();

        // One frame draws every body (a box as 12 triangles: 36 segments) and every box has fallen.
        Assert.True(lines.Count >= 8 * 36, lines.Count.ToString());
        Assert.All(boxes.Zip(before), pair => Assert.True(em.GetComponent<LocalTransform>(pair.First).Position.Y < pair.Second - 1));
    }
}
