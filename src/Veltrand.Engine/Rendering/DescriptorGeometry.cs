using System.Numerics;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// A unit quad in one vertex layout, for drawing a material once in that layout: 4 vertices, 6 indices (0, 2, 1,
/// 2, 3, 1), bounds of size 1 about the origin. Only the attributes the layout holds are filled; a colour only
/// as 8-bit unsigned normalized or 32-bit float, blend weights and indices never. Immutable.
/// </summary>
public sealed class DescriptorGeometry
{
    public static readonly int[] QuadIndices = [0, 2, 1, 2, 3, 1];

    private static readonly Vector3[] QuadPositions = [new(-0.5f, -0.5f, 0), new(0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)];
    private static readonly Vector2[] QuadUvs = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)];

    private DescriptorGeometry(string name, IReadOnlyList<VertexAttributeDescriptor> layout)
    {
        Name = name;
        Layout = layout;
        var has = layout.Select(d => d.Attribute).ToHashSet();
        Positions = has.Contains(VertexAttribute.Position) ? QuadPositions : null;
        Normals = has.Contains(VertexAttribute.Normal) ? [.. Enumerable.Repeat(new Vector3(0, 0, -1), 4)] : null;
        Tangents = has.Contains(VertexAttribute.Tangent) ? [.. Enumerable.Repeat(new Vector4(1, 0, 0, -1), 4)] : null;
        var colour = layout.FirstOrDefault(d => d.Attribute == VertexAttribute.Color);
        if (has.Contains(VertexAttribute.Color))
        {
            Colors32 = colour.Format == VertexAttributeFormat.UNorm8 ? [.. Enumerable.Repeat(0xFFFFFFFFu, 4)] : null;
            Colors = colour.Format == VertexAttributeFormat.Float32 ? [.. Enumerable.Repeat(Vector4.One, 4)] : null;
        }

        TexCoords = [.. Enumerable.Range(0, 4).Select(i => has.Contains(VertexAttribute.TexCoord0 + i) ? QuadUvs : null)];
    }

    /// <summary>"DescriptorGeometry_" and the layout's number.</summary>
    public string Name { get; }

    public IReadOnlyList<VertexAttributeDescriptor> Layout { get; }

    public int VertexCount => 4;

    public IReadOnlyList<int> Indices => QuadIndices;

    /// <summary>Centred at the origin, size 1 on each axis.</summary>
    public Bounds Bounds => new(Vector3.Zero, new Vector3(0.5f));

    public IReadOnlyList<Vector3>? Positions { get; }

    public IReadOnlyList<Vector3>? Normals { get; }

    public IReadOnlyList<Vector4>? Tangents { get; }

    /// <summary>Opaque white as 8-bit normalized colours (RGBA bytes), when the layout's colour is in that format.</summary>
    public IReadOnlyList<uint>? Colors32 { get; }

    /// <summary>Opaque white as float colours, when the layout's colour is 32-bit float.</summary>
    public IReadOnlyList<Vector4>? Colors { get; }

    /// <summary>Texture coordinates 0 to 3, each null when the layout lacks it.</summary>
    public IReadOnlyList<IReadOnlyList<Vector2>?> TexCoords { get; }

    /// <summary>The quad of layout number <paramref name="index"/>.</summary>
    public static DescriptorGeometry Build(int index, IReadOnlyList<VertexAttributeDescriptor> layout) =>
        new("DescriptorGeometry_" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), layout ?? throw new ArgumentNullException(nameof(layout)));
}
