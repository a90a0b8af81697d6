/*
 * Runs the LoadGamePlay component inside a started game and watches what happens to the simulation
 * world and the scenes. Loader brings the game to the lobby, adds a target scene and a scene that
 * holds the component, and returns the component with the two services to watch. Each test keeps
 * the world from before the call, so that it can tell by reference whether it was replaced.
 */
using Veltrand.ContentSystem;
using Veltrand.Ecs;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.ContentSystem;

/// <summary>The scene component that replaces the simulation world and loads a scene, in the running game's lobby.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class LoadGamePlayTests : IDisposable
{
    private readonly GameRootRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LoadLevelLoadsTheSceneInSingleModeAndWithCleanEntityFirstReplacesTheWorld(bool cleanEntity)
    {
        var (loader, worlds, scenes) = Loader(cleanEntity);
        var before = worlds.EnsureWorld();

        loader.LoadLevel();
        // LoadLevel must not replace the world within the call itself; with CleanEntity that
        // happens in the frames that follow.
        Assert.Same(before, worlds.Current);
        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene("Target") != null, limit: 10));

        Assert.Null(_rig.Host.Scenes.GetScene("Lobby"));
        // With CleanEntity the target is also listed among the instances of ScenesService; without
        // it the scene is loaded but not listed, and the world stays the same object.
        Assert.Equal(cleanEntity, scenes.Instances.ContainsKey("Target"));
        Assert.Equal(cleanEntity, !ReferenceEquals(before, worlds.Current));
        Assert.Equal(SimulationWorldService.WorldName, worlds.Current!.World.Name);
    }

    [Fact]
    public void CleanAndRestartReplacesTheWorldAtOnceAndLoadsNothing()
    {
        var (loader, worlds, _) = Loader(cleanEntity: false);
        var before = worlds.EnsureWorld();

        loader.CleanAndRestartECS();
        // The frames give a wrongly started load the chance to show before the target is found
        // missing.
        _rig.Frames(3);

        Assert.NotSame(before, worlds.Current);
        Assert.Null(_rig.Host.Scenes.GetScene("Target"));
        Assert.NotNull(_rig.Host.Scenes.GetScene("Lobby"));
    }

    private (LoadGamePlay Loader, SimulationWorldService Worlds, ScenesService Scenes) Loader(bool cleanEntity)
    {
        var root = _rig.Start();
        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene("Lobby") != null));
        var library = _rig.Host.Scenes.Library;
        library.Add("Target", """{ "objects": [ { "name": "Arrived" } ] }""");
        // With two dollar signs single braces are plain JSON and double ones insert a value. The
        // flag is written out by hand because C# would print True with a capital, which JSON does
        // not accept.
        library.Add("Loading", $$"""
            { "objects": [ { "name": "Loader", "components": [
              { "type": "LoadGamePlay", "fields": { "_mySceneName": "Target", "CleanEntity": {{(cleanEntity ? "true" : "false")}} } } ] } ] }
            """);
        // Additive loading leaves the lobby in place, so its later absence or presence is the work
        // of the call under test.
        var loader = _rig.Host.Scenes.LoadScene("Loading", LoadSceneMode.Additive).Find("Loader")!.GetComponent<LoadGamePlay>()!;
        return (loader, root.Container.Resolve<SimulationWorldService>(), root.Container.Resolve<ScenesService>());
    }
}
