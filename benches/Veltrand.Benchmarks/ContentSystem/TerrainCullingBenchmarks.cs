using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.ContentSystem.Terrain;
using Veltrand.Engine.Rendering;

namespace Veltrand.Benchmarks.ContentSystem;

/// <summary>
/// The terrain's end-of-frame work for a 24 by 24 tile field seen by a turning race camera: culling the tiles
/// against the frustum with their level of detail, then grouping them by level and writing the draw commands;
/// against the baseline of only building the frustum planes from the camera. None of them allocates.
/// </summary>
[MemoryDiagnoser]
public class TerrainCullingBenchmarks
{
    private const int Side = 24;
    private readonly FrustumPlane[] _planes = new FrustumPlane[6];
    private readonly int[] _indexCounts = [99840, 25344, 6528, 1728, 480, 144, 48];
    private readonly int[] _startIndices = [0, 99840, 125184, 131712, 133440, 133920, 134064];
    private readonly uint[] _commands = new uint[7 * TerrainCulling.CommandStride];
    private readonly uint[] _offsets = new uint[7];
    private TerrainCulling _culling = null!;
    private float _turn;

    [GlobalSetup]
    public void Setup()
    {
        var bounds = new Bounds[Side * Side];
        for (var i = 0; i < bounds.Length; i++)
        {
            bounds[i] = new Bounds(new Vector3(((i % Side) - (Side / 2)) * 64f, 10f, ((i / Side) - (Side / 2)) * 64f), new Vector3(32f, 10f, 32f));
        }

        _culling = new TerrainCulling(bounds, [0.2f, 0.4f, 0.6f, 0.8f, 0.9f, 0.95f, 1.0f], 1.5f);
    }

    [Benchmark(Baseline = true)]
    public FrustumPlane FrustumPlanesOnly()
    {
        Planes();
        return _planes[0];
    }

    [Benchmark]
    public int CullGroupAndCommandsFor576Tiles()
    {
        Planes();
        _culling.Cull(_planes, new Vector3(0, 5, 0), 1000f);
        _culling.Group();
        return _culling.BuildCommands(_indexCounts, _startIndices, _commands, _offsets);
    }

    private void Planes()
    {
        _turn += 0.01f;
        var forward = new Vector3(MathF.Sin(_turn), -0.1f, MathF.Cos(_turn));
        var view = Matrix4x4.CreateLookAtLeftHanded(new Vector3(0, 5, 0), new Vector3(0, 5, 0) + forward, Vector3.UnitY);
        FrustumPlane.FromViewProjection(view * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(1.05f, 16f / 9f, 0.3f, 1000f), _planes);
    }
}
