/*
 * Runs a TerrainRenderer in a test rig and checks when it asks the host for indirect draws and
 * whether a steady frame allocates. The constructor builds a camera and a terrain object with
 * renderer and material, but no terrain data. AddTerrain supplies the data later, as a component
 * on an entity in the ECS world. The tests then advance frames through the rig and read the draw
 * counter or the renderer's state.
 */
using System.Numerics;
using Veltrand.ContentSystem.Terrain;
using Veltrand.Ecs;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.Experimental.Quality;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.ContentSystem.Terrain;

public sealed class TerrainRendererTests : IDisposable
{
    private readonly QualityRig _rig = new();
    private readonly World _world = World.Create("terrain");
    private readonly TerrainRenderer _renderer;
    private readonly TerrainMaterial _material;
    private readonly Camera _camera;

    public TerrainRendererTests()
    {
        // The renderer is never handed this world, so the world must be the default one before
        // frames run. Dispose clears the static before disposing the world, so the default never
        // points at a dead one.
        DefaultWorld.Current = _world;
        var eye = _rig.Scene.CreateObject("camera");
        eye.Position = new Vector3(0, 20, -10);
        _camera = eye.AddComponent<Camera>();
        _camera.FarClip = 1000f;
        var terrain = _rig.Scene.CreateObject("terrain");
        _renderer = terrain.AddComponent<TerrainRenderer>();
        _material = terrain.AddComponent<TerrainMaterial>();
    }

    public void Dispose()
    {
        DefaultWorld.Current = null;
        _world.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void Before_the_terrain_arrives_nothing_is_drawn_and_the_first_frame_with_it_draws_nothing_either()
    {
        _rig.Frames(3);
        Assert.Equal(0, _rig.Host.Scenes.Rendering.IndirectDrawsRequested);
        Assert.Null(_renderer.Culling);

        AddTerrain(tiles: 9);
        _rig.Frames(1);
        Assert.Equal(0, _rig.Host.Scenes.Rendering.IndirectDrawsRequested);
        Assert.True(_material.IsSet);
        Assert.Equal(3, _renderer.Material!.GetInt("SizeX"));

        _rig.Frames(1);
        Assert.Equal(1, _rig.Host.Scenes.Rendering.IndirectDrawsRequested);
        Assert.True(_renderer.Commands > 0);
    }

    [Fact]
    public void A_terrain_without_tiles_never_draws()
    {
        AddTerrain(tiles: 0);
        _rig.Frames(5);
        Assert.Equal(0, _rig.Host.Scenes.Rendering.IndirectDrawsRequested);
    }

    [Fact]
    public void A_steady_frame_of_culling_grouping_and_drawing_allocates_nothing()
    {
        AddTerrain(tiles: 64);
        // The first frame with terrain draws nothing, so two frames are needed before the measured
        // ones do the full work.
        _rig.Frames(2);
        var turn = 0f;

        var bytes = Allocations.SteadyState(() =>
        {
            turn += 0.01f;
            _camera.SceneObject.Rotation = Quaternion.CreateFromYawPitchRoll(turn, 0.3f, 0);
            _rig.Frames(1);
        });

        Assert.Equal(0, bytes);
    }

    private void AddTerrain(int tiles)
    {
        var terrain = new TerrainRendererDataAuthoring { VertexDistance = 0.5f, SizeX = 3, SizeZ = 3, Tiles = [.. new int[9]] };
        // Side of the smallest square grid that holds the tiles: 9 tiles give 3, so tile 4 starts
        // at (64, 0, 64). With 0 tiles the side is 0, but the loop never runs, so nothing divides
        // by it.
        var side = (int)Math.Ceiling(Math.Sqrt(tiles));
        for (var i = 0; i < tiles; i++)
        {
            var origin = new Vector3((i % side) * 64f, 0, (i / side) * 64f);
            terrain.InstancesData.Add(new TerrainTile { Origin = origin, HeightMax = 20 });
            terrain.InstancesBounds.Add(new TerrainTileBounds { Center = origin + new Vector3(32, 10, 32), Extents = new Vector3(32, 10, 32) });
        }

        var manager = _world.EntityManager;
        manager.AddComponent(manager.CreateEntity(), new TerrainRendererData { Terrain = terrain });
    }
}
