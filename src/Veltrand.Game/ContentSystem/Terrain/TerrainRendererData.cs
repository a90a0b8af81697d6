using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>The terrain of the loaded track in the simulation world: its material and what the renderer draws.</summary>
public sealed class TerrainRendererData : IComponentData
{
    public GpuMaterial TerrainMaterial { get; set; } = new() { Shader = TerrainRenderer.ShaderName };

    public TerrainRendererDataAuthoring Terrain { get; set; } = new();

    /// <summary>
    /// Why <paramref name="terrain"/> cannot be drawn, naming the field; null when it can: unequal tile and box
    /// counts, fewer level distances than levels, or more than six levels left out.
    /// </summary>
    public static string? Problem(TerrainRendererDataAuthoring terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        if (terrain.LODOffset > 6)
        {
            return $"LODOffset is {terrain.LODOffset}: at most 6 levels can be left out";
        }

        if (terrain.InstancesData.Count != terrain.InstancesBounds.Count)
        {
            return $"InstancesBounds has {terrain.InstancesBounds.Count} boxes for {terrain.InstancesData.Count} tiles of InstancesData";
        }

        var levels = TerrainMeshes.LevelCount - (int)terrain.LODOffset;
        if (terrain.LodDistances.Count < levels)
        {
            return $"LodDistances has {terrain.LodDistances.Count} entries for {levels} levels";
        }

        if (terrain.Tiles.Count != terrain.SizeX * terrain.SizeZ)
        {
            return $"Tiles has {terrain.Tiles.Count} entries for a {terrain.SizeX} by {terrain.SizeZ} map";
        }

        return null;
    }
}
