using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A triangle mesh in the game's frame: positions and normals per vertex, three indices per triangle. A front
/// face is clockwise seen from outside (the left-handed rule): for a triangle (a, b, c) the cross product
/// (b − a) × (c − a) points out of the surface. Immutable once made; a renderer may cache its upload by reference.
/// </summary>
public sealed class Mesh
{
    private readonly Vector3[] _positions;
    private readonly Vector3[] _normals;
    private readonly int[] _indices;
    private readonly Vector2[] _texCoords;

    /// <summary>A mesh of <paramref name="positions"/>, <paramref name="normals"/> and <paramref name="indices"/>, with <paramref name="texCoords"/> (one per position) or none when null.</summary>
    public Mesh(Vector3[] positions, Vector3[] normals, int[] indices, Vector2[]? texCoords = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length)
        {
            throw new ArgumentException($"A mesh needs one normal per position ({positions.Length} positions, {normals.Length} normals)", nameof(normals));
        }

        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"A mesh needs three indices per triangle ({indices.Length} given)", nameof(indices));
        }

        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Index {i} is outside the {positions.Length} positions", nameof(indices));
            }
        }

        if (texCoords is not null && texCoords.Length != positions.Length)
        {
            throw new ArgumentException($"A mesh's texture coordinates go one per position ({positions.Length} positions, {texCoords.Length} coordinates)", nameof(texCoords));
        }

        _positions = positions;
        _normals = normals;
        _indices = indices;
        _texCoords = texCoords ?? [];
    }

    public ReadOnlySpan<Vector3> Positions => _positions;

    public ReadOnlySpan<Vector3> Normals => _normals;

    public ReadOnlySpan<int> Indices => _indices;

    /// <summary>One texture coordinate per position; empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector2> TexCoords => _texCoords;

    public int VertexCount => _positions.Length;

    public int TriangleCount => _indices.Length / 3;
}
