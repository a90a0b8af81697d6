using Veltrand.Engine.Rendering;

namespace Veltrand.ContentSystem;

/// <summary>The preset's stored forms and their conversion to and from the renderer's vertex-attribute descriptors.</summary>
public static class ShaderVariantsBuilder
{
    /// <summary>Each stored descriptor as the renderer's, with the same attribute, format, dimension and stream, in order.</summary>
    public static VertexAttributeDescriptor[] ConvertTo(IReadOnlyList<Descriptor> descriptors)
    {
        ArgumentNullException.ThrowIfNull(descriptors);
        return [.. descriptors.Select(d => new VertexAttributeDescriptor(d.attribute, d.format, d.dimension, d.stream))];
    }

    public static Descriptor[] ConvertFrom(IReadOnlyList<VertexAttributeDescriptor> attributes)
    {
        ArgumentNullException.ThrowIfNull(attributes);
        return [.. attributes.Select(a => new Descriptor { attribute = a.Attribute, format = a.Format, dimension = a.Dimension, stream = a.Stream })];
    }

    /// <summary>Both the same length, and every element equal in attribute, format, dimension and stream.</summary>
    public static bool ArrayEquals(IReadOnlyList<VertexAttributeDescriptor> a, IReadOnlyList<VertexAttributeDescriptor> b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return a.Count == b.Count && a.Zip(b).All(p => p.First == p.Second);
    }

#pragma warning disable SA1307, CA1051 // The stored field names of the preset's files.
    /// <summary>One stored vertex attribute.</summary>
    public struct Descriptor
    {
        public VertexAttribute attribute;
        public VertexAttributeFormat format;
        public int dimension;
        public int stream;
    }
#pragma warning restore SA1307, CA1051

    /// <summary>One vertex layout.</summary>
    public sealed class DescContainer
    {
        public Descriptor[] Descriptors = [];
    }

    /// <summary>A material's texture: its index into the preset's textures and the material's property name.</summary>
    public sealed class TextureMap
    {
        public int Index;

        public string Property = string.Empty;
    }

    public sealed class TextureIndexContainer
    {
        public TextureMap[] Maps = [];
    }

    public sealed class IndexContainer
    {
        public int[] Indices = [];
    }
}
