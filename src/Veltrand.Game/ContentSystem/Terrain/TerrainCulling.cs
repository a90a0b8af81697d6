using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>
/// Which terrain tiles a camera sees and at what level of detail, grouped by level for one instanced draw per
/// level. Sized once for its tiles; <see cref="Cull"/>, <see cref="Group"/> and <see cref="BuildCommands"/>
/// allocate nothing. Main thread only (the renderer runs it at the end of a frame for the next frame's draw).
/// </summary>
public sealed class TerrainCulling
{
    /// <summary>uints per draw command: indices per instance, instances, start index, base vertex, start instance.</summary>
    public const int CommandStride = 5;

    private readonly Vector3[] _centers;
    private readonly float[] _lodDistances;
    private readonly int[] _tilesPerLevel;
    private readonly int[] _firstPerLevel;
    private readonly int[] _endPerLevel;
    private readonly uint[] _queue;
    private readonly uint[] _dynamic;
    private int _queued;

    /// <param name="bounds">One box per tile; the first one's half-diagonal is every tile's radius.</param>
    /// <param name="lodDistances">Per used level, the upper bound of its distance as a fraction of the far clip distance.</param>
    /// <param name="radiusMultiplier">Scale of the tiles' bounding sphere.</param>
    public TerrainCulling(IReadOnlyList<Bounds> bounds, ReadOnlySpan<float> lodDistances, float radiusMultiplier)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        _centers = new Vector3[bounds.Count];
        for (var i = 0; i < bounds.Count; i++)
        {
            _centers[i] = bounds[i].Center;
        }

        Radius = bounds.Count == 0 ? 0f : bounds[0].Extents.Length() * radiusMultiplier;
        _lodDistances = lodDistances.ToArray();
        var levels = _lodDistances.Length;
        _tilesPerLevel = new int[levels];
        _firstPerLevel = new int[levels];
        _endPerLevel = new int[levels];
        _queue = new uint[bounds.Count];
        _dynamic = new uint[bounds.Count];
    }

    public int Tiles => _centers.Length;

    public int Levels => _lodDistances.Length;

    /// <summary>The culling radius: the first tile's half-diagonal times the multiplier.</summary>
    public float Radius { get; }

    /// <summary>Tiles drawn per level since the last cull.</summary>
    public ReadOnlySpan<int> TilesPerLevel => _tilesPerLevel;

    /// <summary>Where each level's tiles begin in <see cref="Dynamic"/>.</summary>
    public ReadOnlySpan<int> FirstPerLevel => _firstPerLevel;

    /// <summary>The drawn tiles grouped by level (ascending), each level in ascending tile index: <see cref="DynamicData.Pack"/> entries.</summary>
    public ReadOnlySpan<uint> Dynamic => _dynamic.AsSpan(0, DrawnTiles);

    public int DrawnTiles { get; private set; }

    /// <summary>The level of a tile <paramref name="distance"/> metres away with <paramref name="farClip"/>; −1 past the last level.</summary>
    public int LevelFor(float distance, float farClip)
    {
        var d = distance / farClip;
        for (var j = 0; j < _lodDistances.Length; j++)
        {
            if (_lodDistances[j] >= d)
            {
                return j;
            }
        }

        return -1;
    }

    /// <summary>Counts and queues the tiles whose sphere is in front of every plane, with their level.</summary>
    public void Cull(ReadOnlySpan<FrustumPlane> planes, Vector3 cameraPosition, float farClip)
    {
        Array.Clear(_tilesPerLevel);
        _queued = 0;
        var radius = -Radius;
        for (var tile = 0; tile < _centers.Length; tile++)
        {
            var center = _centers[tile];
            var visible = true;
            for (var p = 0; p < planes.Length; p++)
            {
                if (Vector3.Dot(planes[p].Normal, center) + planes[p].Distance < radius)
                {
                    visible = false;
                    break;
                }
            }

            if (!visible)
            {
                continue;
            }

            var level = LevelFor(Vector3.Distance(center, cameraPosition), farClip);
            if (level < 0)
            {
                continue;
            }

            _tilesPerLevel[level]++;
            _queue[_queued++] = DynamicData.Pack(tile, level);
        }
    }

    /// <summary>Lays the queued tiles out level after level (a counting sort that keeps tile order within a level).</summary>
    public void Group()
    {
        var sum = 0;
        for (var j = 0; j < _tilesPerLevel.Length; j++)
        {
            _firstPerLevel[j] = sum;
            sum += _tilesPerLevel[j];
            _endPerLevel[j] = sum;
        }

        for (var i = _queued - 1; i >= 0; i--)
        {
            var entry = _queue[i];
            _dynamic[--_endPerLevel[entry & 7]] = entry;
        }

        DrawnTiles = sum;
        _queued = 0;
    }

    /// <summary>
    /// Writes one command per level with tiles into <paramref name="commands"/> and that level's first position
    /// into <paramref name="offsets"/>; gives the number of commands.
    /// </summary>
    public int BuildCommands(ReadOnlySpan<int> indexCounts, ReadOnlySpan<int> startIndices, Span<uint> commands, Span<uint> offsets)
    {
        var count = 0;
        for (var j = 0; j < _tilesPerLevel.Length; j++)
        {
            if (_tilesPerLevel[j] == 0)
            {
                continue;
            }

            var at = count * CommandStride;
            commands[at] = (uint)indexCounts[j];
            commands[at + 1] = (uint)_tilesPerLevel[j];
            commands[at + 2] = (uint)startIndices[j];
            commands[at + 3] = 0;
            commands[at + 4] = 0;
            offsets[count] = (uint)_firstPerLevel[j];
            count++;
        }

        return count;
    }
}
