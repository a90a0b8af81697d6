using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>
/// The flat grid meshes of the terrain's levels of detail, merged into one mesh: level i has 128 ÷ 2^i cells per
/// side at <c>vertexDistance</c> × 2^i metres, so every level covers the same tile; each adds a midpoint on every
/// border segment, with triangles that take area only when the shader moves it off the border.
/// </summary>
public sealed class TerrainMeshes
{
    public const int MeshResolution = 128;

    public const int LevelCount = 7;

    private TerrainMeshes(Mesh merged, int[] indexCounts, int[] startIndices, string[] names)
    {
        Merged = merged;
        IndexCounts = indexCounts;
        StartIndices = startIndices;
        Names = names;
    }

    public Mesh Merged { get; }

    /// <summary>Per used level, its index count and its first index in the merged mesh.</summary>
    public IReadOnlyList<int> IndexCounts { get; }

    public IReadOnlyList<int> StartIndices { get; }

    /// <summary>Per used level, "TERRAIN_" and its cells per side.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>Cells per side of level <paramref name="level"/> (0 to 6).</summary>
    public static int Cells(int level) => MeshResolution >> level;

    /// <summary>The used levels from <paramref name="lodOffset"/> to 6, merged.</summary>
    public static TerrainMeshes Build(float vertexDistance, int lodOffset)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        var counts = new List<int>();
        var starts = new List<int>();
        var names = new List<string>();
        for (var level = lodOffset; level < LevelCount; level++)
        {
            var n = Cells(level);
            var s = vertexDistance * (1 << level);
            var baseVertex = positions.Count;
            starts.Add(indices.Count);
            names.Add("TERRAIN_" + n);
            for (var z = 0; z <= n; z++)
            {
                for (var x = 0; x <= n; x++)
                {
                    positions.Add(new Vector3(x * s, 0, z * s));
                    uvs.Add(new Vector2(x / (float)n, z / (float)n));
                }
            }

            var edges = positions.Count;
            for (var r = 0; r < n; r++)
            {
                positions.Add(new Vector3(0, 0, (r + 0.5f) * s));
                positions.Add(new Vector3(n * s, 0, (r + 0.5f) * s));
                uvs.Add(new Vector2(0, (r + 0.5f) / n));
                uvs.Add(new Vector2(1, (r + 0.5f) / n));
            }

            for (var c = 0; c < n; c++)
            {
                positions.Add(new Vector3((c + 0.5f) * s, 0, 0));
                positions.Add(new Vector3((c + 0.5f) * s, 0, n * s));
                uvs.Add(new Vector2((c + 0.5f) / n, 0));
                uvs.Add(new Vector2((c + 0.5f) / n, 1));
            }

            int V(int x, int z) => baseVertex + (z * (n + 1)) + x;
            int Left(int r) => edges + (2 * r);
            int Right(int r) => edges + (2 * r) + 1;
            int Bottom(int c) => edges + (2 * n) + (2 * c);
            int Top(int c) => edges + (2 * n) + (2 * c) + 1;
            var first = indices.Count;
            for (var r = 0; r < n; r++)
            {
                for (var c = 0; c < n; c++)
                {
                    indices.AddRange([V(c, r), V(c, r + 1), V(c + 1, r), V(c + 1, r), V(c, r + 1), V(c + 1, r + 1)]);
                }
            }

            for (var r = 0; r < n; r++)
            {
                indices.AddRange([Left(r), V(0, r + 1), V(0, r)]);
                indices.AddRange([V(n, r), V(n, r + 1), Right(r)]);
            }

            for (var c = 0; c < n; c++)
            {
                indices.AddRange([V(c, 0), V(c + 1, 0), Bottom(c)]);
                indices.AddRange([Top(c), V(c + 1, n), V(c, n)]);
            }

            counts.Add(indices.Count - first);
        }

        var normals = new Vector3[positions.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new TerrainMeshes(new Mesh([.. positions], normals, [.. indices], [.. uvs]), [.. counts], [.. starts], [.. names]);
    }
}
