using Veltrand.Engine.Entities;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>
/// A track's terrain in its other-environment sub-scene, as the terrain generator writes it: the tiles and their
/// boxes, levels of detail, texture layers, tile map and tile materials, and the images the terrain shader reads
/// (paths under the content folder). Bakes to one entity without transform carrying <see cref="TerrainRendererData"/>.
/// </summary>
public sealed class TerrainRendererDataAuthoring : IComponentData
{
    public float VertexDistance;

    public List<LayerData> LayersData = [];

    public List<TerrainTile> InstancesData = [];

    public List<TerrainTileBounds> InstancesBounds = [];

    public List<float> LodDistances = [0.2f, 0.4f, 0.6f, 0.8f, 0.9f, 0.95f, 1.0f, 1.2f];

    public float CullingRadiusMultiplier = 1.5f;

    public uint LODOffset;

    public bool Shadows;

    public int SizeX;

    public int SizeZ;

    public List<int> Tiles = [];

    public List<TileMaterial> Materials = [];

    /// <summary>The height map: grey levels 0..1 of each tile's <see cref="TerrainTile.HeightMax"/>.</summary>
    public string HeightMap = string.Empty;

    /// <summary>One colour image per layer.</summary>
    public List<string> TerrainLayers = [];

    public List<string> TerrainNormals = [];
}
