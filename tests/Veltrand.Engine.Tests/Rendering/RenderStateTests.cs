/*
 * Checks the state around drawing: render settings and their features, shader globals, cube
 * captures, planar mirrors, bounds and quality levels. Settings correct bad input when it is
 * assigned, so the tests read back the value that was kept. Captures and mirrors need a scene
 * host, because their components work through the registry of its manager; the other tests use
 * plain objects.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Tests.Scenes;

namespace Veltrand.Engine.Tests.Rendering;

public class RenderStateTests
{
    /// <summary>
    /// The scale is held between 0.1 and 2. NaN has no nearest bound and falls back to 1.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(5f, 2f)]
    public void RenderScaleStaysWhereARendererCanDrawIt(float given, float kept) =>
        Assert.Equal(kept, new RenderSettings { RenderScale = given }.RenderScale);

    /// <summary>
    /// The steps are 1, 2, 4 and 8, and a value between two of them goes down: 6 becomes 4. Zero is
    /// raised to 1 and 16 is held at 8.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 2)]
    [InlineData(6, 4)]
    [InlineData(16, 8)]
    public void MsaaTakesTheNearestLowerSampleCount(int given, int kept) =>
        Assert.Equal(kept, new RenderSettings { MsaaSampleCount = given }.MsaaSampleCount);

    [Fact]
    public void FeaturesAreFoundByTypeNameAcrossRenderersFirstMatchFirst()
    {
        var settings = new RenderSettings();
        var first = new ScreenSpaceAmbientOcclusion { Name = "first" };
        var second = new ScreenSpaceAmbientOcclusion { Name = "second" };
        // New settings already hold one renderer. Its feature is of another type, so the search
        // has to pass over it and go on to the next renderer.
        settings.RendererDataList[0].Features.Add(new RenderObjectsFeature { Name = "rain" });
        settings.RendererDataList.Add(new RendererData { Features = { first } });
        settings.RendererDataList.Add(new RendererData { Features = { second } });

        // The search text is the type's name, not the Name property; both later renderers match,
        // and the earlier one wins.
        Assert.Same(first, settings.FindFeature("ScreenSpaceAmbientOcclusion"));
        Assert.Null(settings.FindFeature("DecalRendererFeature"));
    }

    [Fact]
    public void ShaderGlobalsGiveZeroForUnsetNamesAndKeepTheLastValue()
    {
        var globals = new ShaderGlobals();
        Assert.Equal(0f, globals.GetFloat("_RainStrength"));
        Assert.Null(globals.GetTexture("_ReflectionAtlas"));

        globals.SetFloat("_RainStrength", 0.5f);
        globals.SetFloat("_RainStrength", 1f);
        globals.SetVector("Mask1Pos", new Vector4(1, 2, 0, 0));
        var cube = new CubeRenderTexture(64);
        globals.SetTexture("_RearReflectionCubemap", cube);

        Assert.Equal(1f, globals.GetFloat("_RainStrength"));
        Assert.Equal(new Vector4(1, 2, 0, 0), globals.GetVector("Mask1Pos"));
        Assert.Same(cube, globals.GetTexture("_RearReflectionCubemap"));
    }

    [Fact]
    public void CubeCapturesWaitForTheFrameAndCountEachFace()
    {
        using var host = new SceneHost();
        var camera = host.Scene.CreateObject("capture").AddComponent<Camera>();
        // A disabled camera can still capture when asked, so it need not take part in normal
        // drawing.
        camera.Enabled = false;
        var cube = new CubeRenderTexture(32);
        var rendering = host.Manager.Rendering;

        Assert.True(camera.RenderToCubemap(cube, CubemapFaces.PositiveX | CubemapFaces.NegativeZ));
        Assert.Single(rendering.PendingCubeCaptures);
        // Faces are counted when requested, one for each flag, before anything is drawn.
        Assert.Equal(2, rendering.CubeFacesRequested);

        new NullRenderer().Render(host.Manager, new DebugLines());

        Assert.Empty(rendering.PendingCubeCaptures);
        // The counters follow the face order from +X at index 0 to -Z at index 5, so only the two
        // requested faces have gone up.
        Assert.Equal([1, 0, 0, 0, 0, 1], cube.FaceRenders);
        cube.Release();
        // A released cube is refused with false, unlike Blit, which throws for a released texture.
        Assert.False(camera.RenderToCubemap(cube, CubemapFaces.All));
    }

    [Fact]
    public void MirrorsTellTheListenerAndSizeByScreenOrByTexture()
    {
        using var host = new SceneHost();
        var listener = new MirrorLog();
        // The listener has to be in place before the mirror is added, because adding it already
        // reports "on road".
        host.Manager.Rendering.MirrorListener = listener;
        var mirror = host.Scene.CreateObject("road").AddComponent<PlanarMirror>();
        mirror.TextureSize = new Vector2(256, 256);

        // Without the scale factor the screen size plays no part. With it the texture size is
        // ignored: 1280 * 0.25 = 320 and 720 * 0.25 = 180.
        Assert.Equal((256, 256), mirror.PixelSize(1280, 720));
        mirror.UseScreenScaleFactor = true;
        mirror.ScreenScaleFactor = 0.25f;
        Assert.Equal((320, 180), mirror.PixelSize(1280, 720));

        mirror.Enabled = false;
        Assert.Equal(["on road", "off road"], listener.Calls);
        Assert.Equal(0, host.Manager.Rendering.Mirrors.Count);
    }

    /// <summary>
    /// The second argument of Bounds is the half size, so the box reaches 2 in X and 1 in Y. From
    /// (4, 5, 0) the gaps are 2 and 4, and 4 + 16 = 20; a point inside gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 0f, 0f, 1f)]
    [InlineData(4f, 5f, 0f, 20f)]
    public void BoundsMeasureTheSquaredDistanceFromOutside(float x, float y, float z, float expected) =>
        Assert.Equal(expected, new Bounds(Vector3.Zero, new Vector3(2, 1, 1)).SqrDistance(new Vector3(x, y, z)), 4);

    [Fact]
    public void QualityLevelsClampAndReportAChange()
    {
        var levels = new QualityLevels(["Low", "Medium", "High"]);
        Assert.True(levels.SetQualityLevel(0, applyExpensiveChanges: true));
        // Index 7 is held at the last level, 2. That still differs from the current 0, so it
        // counts as a change, while asking for 2 again does not.
        Assert.True(levels.SetQualityLevel(7, applyExpensiveChanges: true));
        Assert.Equal(2, levels.Current);
        Assert.False(levels.SetQualityLevel(2, applyExpensiveChanges: false));
    }

    private sealed class MirrorLog : IPlanarMirrorListener
    {
        public List<string> Calls { get; } = [];

        public void MirrorEnabled(PlanarMirror mirror) => Calls.Add("on " + mirror.Name);

        public void MirrorDisabled(PlanarMirror mirror) => Calls.Add("off " + mirror.Name);
    }
}
