using Veltrand.Ecs;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>
/// Gives the terrain shader its tile map and tile materials: once the simulation world has the terrain, two
/// buffers ("MaterialsBuffer", 32 bytes a tile material; "TilesBuffer", 4 bytes a map cell) and the map's size
/// ("SizeX", "SizeZ") go on the terrain material; both buffers are released with the component.
/// </summary>
public sealed class TerrainMaterial : Component
{
    private EntityQuery? _query;
    private World? _queryWorld;
    private GraphicsBuffer? _materials;
    private GraphicsBuffer? _tiles;

    public bool IsSet => _tiles is not null;

    protected override void Update()
    {
        if (_tiles is not null || DefaultWorld.Current is not { } world)
        {
            return;
        }

        if (_queryWorld != world)
        {
            _queryWorld = world;
            _query = world.EntityManager.Query().WithAll<TerrainRendererData>().Build();
        }

        if (_query!.IsEmpty)
        {
            return;
        }

        var data = world.EntityManager.GetComponent<TerrainRendererData>(_query.GetSingletonEntity());
        var terrain = data.Terrain;
        _materials = new GraphicsBuffer(Math.Max(1, terrain.Materials.Count), 32) { Name = "TerrainMaterial.Materials" };
        _materials.SetData<TileMaterial>(terrain.Materials.ToArray());
        _tiles = new GraphicsBuffer(Math.Max(1, terrain.Tiles.Count), 4) { Name = "TerrainMaterial.Tiles" };
        _tiles.SetData<int>(terrain.Tiles.ToArray());
        var material = data.TerrainMaterial;
        material.SetInt("SizeX", terrain.SizeX);
        material.SetInt("SizeZ", terrain.SizeZ);
        material.SetBuffer("MaterialsBuffer", _materials);
        material.SetBuffer("TilesBuffer", _tiles);
    }

    protected override void OnDestroy()
    {
        _materials?.Release();
        _tiles?.Release();
    }
}
