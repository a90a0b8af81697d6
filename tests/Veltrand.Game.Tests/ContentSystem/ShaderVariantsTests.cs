/*
 * Checks the parts behind the shader prewarm: the quad that DescriptorGeometry builds for a vertex
 * layout, the conversion of layouts to their stored form and back, and the shipped preset. The
 * first two work on layouts made here; the last compares a file of the repository with what the
 * collecting command composes now.
 */
using Veltrand.ContentSystem;
using Veltrand.Engine.Application;
using Veltrand.Engine.Rendering;
using Veltrand.Tools.Commands;

namespace Veltrand.Game.Tests.ContentSystem;

public sealed class ShaderVariantsTests
{
    private static readonly VertexAttributeDescriptor Position = new(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0);

    [Theory]
    [InlineData(VertexAttributeFormat.UNorm8, true, false)]
    [InlineData(VertexAttributeFormat.Float32, false, true)]
    [InlineData(VertexAttributeFormat.Float16, false, false)]
    public void AQuadFillsOnlyWhatItsLayoutHoldsAndAColourOnlyInTwoFormats(VertexAttributeFormat colour, bool bytes, bool floats)
    {
        // The layout has a position, a colour and the second texture coordinate, but no normal,
        // tangent or first texture coordinate, so those must stay null. UNorm8 fills Colors32,
        // Float32 fills Colors, and Float16 fills neither.
        var quad = DescriptorGeometry.Build(3, [Position, new(VertexAttribute.Color, colour, 4, 0), new(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0)]);

        Assert.Equal("DescriptorGeometry_3", quad.Name);
        Assert.Equal([0, 2, 1, 2, 3, 1], quad.Indices);
        Assert.Equal(Vector3Of(0.5f, 0.5f, 0), quad.Positions![3]);
        Assert.Null(quad.Normals);
        Assert.Null(quad.Tangents);
        Assert.Equal(bytes, quad.Colors32 != null);
        Assert.Equal(floats, quad.Colors != null);
        Assert.Null(quad.TexCoords[0]);
        Assert.Equal(new System.Numerics.Vector2(1, 0), quad.TexCoords[1]![1]);
        // The bounds are one unit in all three directions, although the quad itself is flat.
        Assert.Equal(new System.Numerics.Vector3(1), quad.Bounds.Size);
    }

    [Fact]
    public void StoredDescriptorsConvertBothWaysAndCompareByEveryField()
    {
        VertexAttributeDescriptor[] layout = [Position, new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3, 1)];

        var back = ShaderVariantsBuilder.ConvertTo(ShaderVariantsBuilder.ConvertFrom(layout));

        Assert.True(ShaderVariantsBuilder.ArrayEquals(layout, back));
        // This layout differs from the first only in the last argument of the normal, 0 instead of
        // 1; the next one only in its length.
        Assert.False(ShaderVariantsBuilder.ArrayEquals(layout, [Position, new(VertexAttribute.Normal, VertexAttributeFormat.Float32, 3, 0)]));
        Assert.False(ShaderVariantsBuilder.ArrayEquals(layout, [Position]));
    }

    [Fact]
    public void TheShippedPresetHoldsWhatTheScenesDraw()
    {
        var repository = DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!;

        // The whole text is compared, so even a change of white space makes the preset stale.
        Assert.True(
            File.ReadAllText(Path.Combine(repository, CollectShaderVariantsCommand.PresetPath)) == CollectShaderVariantsCommand.Compose(repository),
            "the preset is stale: run 'dotnet run --project tools/Veltrand.Tools -- collect-shader-variants'");
    }

    private static System.Numerics.Vector3 Vector3Of(float x, float y, float z) => new(x, y, z);
}
