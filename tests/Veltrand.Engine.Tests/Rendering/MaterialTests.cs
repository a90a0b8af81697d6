/*
 * Checks the value store of Material, the life of a RenderTexture and the queue of full-screen
 * passes in RenderRegistry. Property names become integer ids, and a material keeps vectors,
 * arrays and textures under them. Blit records a pass with its own copy of the material's values,
 * and the pass waits until a renderer, or CompleteFullScreenPasses, empties the queue. Two tests
 * also hold the repeated paths to zero allocated bytes.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// These ids are shared by the tests, which mix them with plain names on purpose: both must
    /// reach the same value.
    /// </summary>
    private static readonly int Pos = ShaderProperty.PropertyToId("_TestPos");
    private static readonly int Points = ShaderProperty.PropertyToId("_TestPoints");
    private static readonly int Mask = ShaderProperty.PropertyToId("_TestMask");

    [Fact]
    public void PropertyIdsAreResolvedOnceAndNameTheirProperty()
    {
        Assert.Equal(Pos, ShaderProperty.PropertyToId("_TestPos"));
        Assert.NotEqual(Pos, Points);
        Assert.Equal("_TestPoints", ShaderProperty.NameOf(Points));
        Assert.Throws<ArgumentOutOfRangeException>(() => ShaderProperty.NameOf(-1));
        Assert.Throws<ArgumentException>(() => ShaderProperty.PropertyToId(""));
    }

    [Fact]
    public void ValuesAreSetByIdOrNameAndUnsetOnesReadZero()
    {
        var material = new Material("Map");
        var mask = new MaskTexture(4, 4);

        material.SetVector(Pos, new Vector4(1, 2, 3, 4));
        material.SetFloat("_TestAngle", 1.5f);
        material.SetInt("_TestCount", 3);
        material.SetVectorArray(Points, [new Vector4(1), new Vector4(2), new Vector4(3)]);
        material.SetTexture(Mask, mask);

        Assert.Equal(new Vector4(1, 2, 3, 4), material.GetVector("_TestPos"));
        // A float is stored as a vector with the value in X, and an int reads back as a float in
        // the same way.
        Assert.Equal(new Vector4(1.5f, 0, 0, 0), material.GetVector("_TestAngle"));
        Assert.Equal(3f, material.GetFloat("_TestCount"));
        Assert.Equal([new Vector4(1), new Vector4(2), new Vector4(3)], material.GetVectorArray(Points).ToArray());
        Assert.Same(mask, material.GetTexture("_TestMask"));
        Assert.Equal(Vector4.Zero, material.GetVector("_TestNeverSet"));
        Assert.True(material.GetVectorArray("_TestNeverSet").IsEmpty);
        Assert.Null(material.GetTexture("_TestNeverSet"));
        Assert.False(material.HasProperty(ShaderProperty.PropertyToId("_TestNeverSet")));
        // The position, the angle, the count and the whole three-element array make four, so an
        // array counts once. The reads of the unset name above must not have added an entry.
        Assert.Equal(4, material.VectorCount);
        Assert.Equal(1, material.TextureCount);
    }

    [Fact]
    public void AShorterArrayReplacesALongerOneAndAnEmptyOneReadsOneZero()
    {
        var material = new Material("Map");
        material.SetVectorArray(Points, [new Vector4(1), new Vector4(2), new Vector4(3)]);

        material.SetVectorArray(Points, [new Vector4(9)]);
        Assert.Equal([new Vector4(9)], material.GetVectorArray(Points).ToArray());

        // Setting an empty array differs from never setting one: this reads back as a single zero
        // vector, while an unset name gives an empty span.
        material.SetVectorArray(Points, []);
        Assert.Equal([Vector4.Zero], material.GetVectorArray(Points).ToArray());
    }

    [Fact]
    public void AnInstanceCopyKeepsItsValuesApartFromItsSource()
    {
        var shared = new Material("Map") { Name = "minimap" };
        shared.SetVector(Pos, Vector4.One);
        shared.SetVectorArray(Points, [new Vector4(1), new Vector4(2)]);

        var instance = new Material(shared);
        instance.SetVector(Pos, new Vector4(5));
        // The new array has the same length as the copied one, so if both materials shared
        // storage, this write would show up in the source.
        instance.SetVectorArray(Points, [new Vector4(7), new Vector4(8)]);
        // Set after the copy was made, so the instance must not see it.
        shared.SetTexture(Mask, new MaskTexture(2, 2));

        Assert.Equal("Map", instance.Shader);
        Assert.Equal("minimap", instance.Name);
        Assert.Equal(Vector4.One, shared.GetVector(Pos));
        Assert.Equal([new Vector4(1), new Vector4(2)], shared.GetVectorArray(Points).ToArray());
        Assert.Null(instance.GetTexture(Mask));
    }

    [Fact]
    public void SettingAndCopyingValuesAllocateNothingOnceTheArraysHaveGrown()
    {
        var material = new Material("Map");
        var copy = new Material("Other");
        var values = new Vector4[32];
        // The first array set and the first copy happen out here, so that growing the storage for
        // 32 elements is not part of the measured bytes.
        material.SetVectorArray(Points, values);
        copy.CopyPropertiesFrom(material);

        var bytes = Allocations.SteadyState(() =>
        {
            values[0].X += 1f;
            material.SetVectorArray(Points, values);
            material.SetVector(Pos, values[0]);
            // Writes a float over the vector just set under the same id; changing the kind of a
            // value must not allocate either.
            material.SetFloat(Pos, 2f);
            copy.CopyPropertiesFrom(material);
        });

        Assert.Equal(0, bytes);
        // The copy began as "Other", so CopyPropertiesFrom takes over the shader as well as the
        // values.
        Assert.Equal("Map", copy.Shader);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(8)]
    public void ARenderTextureKeepsItsSideAndSamples(int samples)
    {
        var texture = new RenderTexture(128, 128, samples);

        Assert.Equal((128, 128, samples), (texture.Width, texture.Height, texture.AntiAliasing));
        Assert.False(texture.IsReleased);
        texture.Release();
        Assert.True(texture.IsReleased);
    }

    /// <summary>
    /// Of the counts tried in this class 1, 4 and 8 are accepted; zero, a count between two steps
    /// and one above 8 throw in the constructor.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(16)]
    public void ARenderTextureRefusesOtherSampleCounts(int samples) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(64, 64, samples));

    [Fact]
    public void APassIsRecordedWithTheValuesOfItsTimeUntilTheRendererDrawsIt()
    {
        var registry = new RenderRegistry();
        var target = new RenderTexture(64, 64, 4);
        var material = new Material("Map");
        material.SetVector(Pos, new Vector4(1));
        registry.Blit(target, material);
        // Changed between the two calls: the first pass must still read 1 and the second 2, which
        // holds only if Blit copies the values when it is called.
        material.SetVector(Pos, new Vector4(2));
        registry.Blit(target, material);

        Assert.Equal(2, registry.PendingFullScreenPasses.Count);
        Assert.Same(target, registry.PendingFullScreenPasses[0].Target);
        Assert.Equal(new Vector4(1), registry.PendingFullScreenPasses[0].Material.GetVector(Pos));
        Assert.Equal(new Vector4(2), registry.PendingFullScreenPasses[1].Material.GetVector(Pos));
        Assert.NotSame(material, registry.PendingFullScreenPasses[0].Material);

        using var host = new Engine.Hosting.GameHost(new SceneLibrary(null), renderer: new NullRenderer());
        host.Scenes.Rendering.Blit(target, material);
        // One frame with a renderer that draws nothing still has to empty the queue, or passes
        // would pile up in a host without graphics.
        host.RunFrame(1.0 / 60);
        Assert.Empty(host.Scenes.Rendering.PendingFullScreenPasses);
        // The request count is a running total, so it stays at 1 after the queue is emptied.
        Assert.Equal(1, host.Scenes.Rendering.FullScreenPassesRequested);
    }

    [Fact]
    public void APassIntoAReleasedTextureIsRefused()
    {
        var registry = new RenderRegistry();
        var target = new RenderTexture(64, 64);
        target.Release();

        Assert.Throws<ObjectDisposedException>(() => registry.Blit(target, new Material("Map")));
        // The refusal comes before the request is counted, so a failed Blit leaves the total
        // untouched.
        Assert.Equal(0, registry.FullScreenPassesRequested);
    }

    [Fact]
    public void RecordingPassesAllocatesNothingInSteadyState()
    {
        var registry = new RenderRegistry();
        var target = new RenderTexture(64, 64);
        var material = new Material("Map");
        material.SetVectorArray(Points, new Vector4[16]);

        var bytes = Allocations.SteadyState(() =>
        {
            registry.Blit(target, material);
            // Each round empties the queue again. Without this the pending list would grow with
            // every Blit and its growth would be measured as allocation.
            registry.CompleteFullScreenPasses();
        });

        Assert.Equal(0, bytes);
    }
}
