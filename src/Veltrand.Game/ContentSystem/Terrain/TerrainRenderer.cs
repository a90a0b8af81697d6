using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>
/// Draws the track's terrain tiles, once the simulation world has the terrain (<see cref="TerrainRendererData"/>),
/// as one indirect instanced draw of the merged level meshes with one command per level that has tiles. Culling
/// and level choice run at the end of each frame against the camera and feed the next frame's draw, so a frame
/// draws with the previous frame's camera and the first frame draws nothing. Per frame only 4 bytes per drawn
/// tile and one offset per level are written, and nothing is allocated.
/// </summary>
public sealed class TerrainRenderer : Component
{
    public const string ShaderName = "terrain";
    public const string LayerBufferName = "LayerDataBuffer";
    public const string InstanceBufferName = "InstancesDataBuffer";
    public const string DynamicBufferName = "DynamicDataBuffer";
    public const string OffsetBufferName = "IndexOffsetBuffer";

    // Culling has no window at hand: a wide screen's shape, widened further by the culling radius.
    private const float CullingAspect = 16f / 9f;

    private readonly FrustumPlane[] _planes = new FrustumPlane[6];
    private EntityQuery? _query;
    private World? _queryWorld;
    private TerrainRendererData? _data;
    private TerrainMeshes? _meshes;
    private TerrainCulling? _culling;
    private int[] _indexCounts = [];
    private int[] _startIndices = [];
    private uint[] _commands = [];
    private uint[] _offsets = [];
    private GraphicsBuffer? _layers;
    private GraphicsBuffer? _instances;
    private GraphicsBuffer? _dynamic;
    private GraphicsBuffer? _offsetBuffer;
    private GraphicsBuffer? _arguments;

    /// <summary>The camera the tiles are culled for; the first live camera unless set.</summary>
    [SerializeField]
    public Camera? Camera { get; set; }

    /// <summary>Draw commands issued last frame (levels with tiles).</summary>
    public int Commands { get; private set; }

    /// <summary>The culling state; null until the terrain arrived.</summary>
    public TerrainCulling? Culling => _culling;

    /// <summary>The merged level meshes; null until the terrain arrived.</summary>
    public TerrainMeshes? Meshes => _meshes;

    public GpuMaterial? Material => _data?.TerrainMaterial;

    protected override void Update()
    {
        if (_data is null && !TryStart())
        {
            return;
        }

        Commands = _culling!.BuildCommands(_indexCounts, _startIndices, _commands, _offsets);
        if (Commands == 0)
        {
            return;
        }

        _dynamic!.SetData<uint>(_culling.Dynamic);
        _offsetBuffer!.SetData<uint>(_offsets.AsSpan(0, Commands));
        _arguments!.SetData<uint>(_commands.AsSpan(0, Commands * TerrainCulling.CommandStride));
        SceneObject.Manager.Rendering.DrawMeshInstancedIndirect(new IndirectDrawRequest(_meshes!.Merged, _data!.TerrainMaterial, _arguments, Commands, _data.Terrain.Shadows));
    }

    protected override void LateUpdate()
    {
        if (_culling is null || CameraInUse() is not { } camera)
        {
            return;
        }

        var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix(CullingAspect);
        FrustumPlane.FromViewProjection(viewProjection, _planes);
        _culling.Cull(_planes, camera.SceneObject.Position, camera.FarClip);
        _culling.Group();
    }

    protected override void OnDestroy()
    {
        _layers?.Release();
        _instances?.Release();
        _dynamic?.Release();
        _offsetBuffer?.Release();
        _arguments?.Release();
    }

    private Camera? CameraInUse()
    {
        if (Camera is { IsDestroyed: false })
        {
            return Camera;
        }

        var cameras = SceneObject.Manager.Rendering.Cameras;
        return cameras.Count > 0 ? cameras[0] : null;
    }

    // The terrain arrives with the track's last sub-scenes; until then nothing is drawn and nothing is said.
    private bool TryStart()
    {
        if (DefaultWorld.Current is not { } world)
        {
            return false;
        }

        if (_queryWorld != world)
        {
            _queryWorld = world;
            _query = world.EntityManager.Query().WithAll<TerrainRendererData>().Build();
        }

        if (_query!.IsEmpty)
        {
            return false;
        }

        var data = world.EntityManager.GetComponent<TerrainRendererData>(_query.GetSingletonEntity());
        var terrain = data.Terrain;
        var offset = (int)terrain.LODOffset;
        _meshes = TerrainMeshes.Build(terrain.VertexDistance, offset);
        _indexCounts = [.. _meshes.IndexCounts];
        _startIndices = [.. _meshes.StartIndices];
        var levels = _indexCounts.Length;
        var bounds = terrain.InstancesBounds.Select(b => new Bounds(b.Center, b.Extents)).ToArray();
        _culling = new TerrainCulling(bounds, terrain.LodDistances.Take(levels).ToArray(), terrain.CullingRadiusMultiplier);
        _commands = new uint[levels * TerrainCulling.CommandStride];
        _offsets = new uint[levels];
        var tiles = Math.Max(1, terrain.InstancesData.Count);
        _layers = new GraphicsBuffer(Math.Max(1, terrain.LayersData.Count), 8) { Name = "TerrainRenderer.LayerData" };
        _layers.SetData<LayerData>(terrain.LayersData.ToArray());
        _instances = new GraphicsBuffer(tiles, 92) { Name = "TerrainRenderer.InstanceData" };
        _instances.SetData<InstanceData>(terrain.InstancesData.Select(t => t.ToInstance()).ToArray());
        _dynamic = new GraphicsBuffer(tiles, 4) { Name = "TerrainRenderer.DynamicData" };
        _offsetBuffer = new GraphicsBuffer(levels, 4) { Name = "TerrainRenderer.IndexOffsets" };
        _arguments = new GraphicsBuffer(levels * TerrainCulling.CommandStride, 4) { Name = "TerrainRenderer.Arguments" };
        var material = data.TerrainMaterial;
        material.SetBuffer(LayerBufferName, _layers);
        material.SetBuffer(InstanceBufferName, _instances);
        material.SetBuffer(DynamicBufferName, _dynamic);
        material.SetBuffer(OffsetBufferName, _offsetBuffer);
        _data = data;
        return true;
    }
}
