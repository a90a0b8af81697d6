/*
 * Checks how live PostProcessVolume components blend into one result and how DebugGui lays out the
 * labels of its drawers. Both work on a scene host: volumes are components that reach the
 * registry's list by being live, and the overlay is fetched from the host's manager. Layout calls
 * the drawers and returns the labels with their positions.
 */
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Tests.Scenes;

namespace Veltrand.Engine.Tests.Rendering;

public sealed class PostProcessAndDebugGuiTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so volumes and drawers do not
    /// carry over.
    /// </summary>
    private readonly SceneHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void LiveVolumesMixTheirTintsByWeightAndTheStrongestVignetteWins()
    {
        var red = Volume(new Color(1, 0, 0, 0.5f), vignette: 0.2f, weight: 1f);
        var blue = Volume(new Color(0, 0, 1, 1f), vignette: 0.8f, weight: 0.5f);

        var mix = PostProcessVolume.Mix(_host.Manager.Rendering.Volumes);

        // Blue at 0.5 over red at 0.5: alpha 0.75, two parts blue to one part red.
        Assert.Equal(0.75f, mix.Tint.A, 4);
        Assert.Equal(1f / 3f, mix.Tint.R, 4);
        Assert.Equal(2f / 3f, mix.Tint.B, 4);
        // Each vignette is scaled by its weight before the larger is taken: 0.2 * 1 against 0.8 *
        // 0.5 = 0.4.
        Assert.Equal(0.4f, mix.Vignette, 4);

        // A volume drops out in two ways, by zero weight or by being disabled; both are needed
        // here for an empty mix.
        blue.Weight = 0f;
        red.Enabled = false;
        Assert.True(PostProcessVolume.Mix(_host.Manager.Rendering.Volumes).IsEmpty);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void AVolumesWeightStaysBetweenNothingAndTheWholeProfile(float set, float expected)
    {
        var volume = Volume(Color.White, vignette: 0f, weight: 1f);
        volume.Weight = set;
        Assert.Equal(expected, volume.Weight);
    }

    [Fact]
    public void TheDebugOverlayStacksEachDrawersLabelsAndResetsTheContentColour()
    {
        var gui = DebugGui.Of(_host.Manager);
        var big = new DebugGuiStyle { FontSize = 50f, TextColor = Color.Green };
        var drawer = new Drawer(g =>
        {
            g.BeginVertical();
            g.Label(string.Empty);
            g.Label("Speed", big);
            g.ContentColor = Color.Red;
            g.Label("plain");
            g.EndVertical();
        });
        gui.Add(drawer);
        // Adding the same drawer twice must not draw it twice, and the one Remove below takes it
        // out entirely.
        gui.Add(drawer);

        var labels = gui.Layout();

        // Each label moves the next one down by 1.25 times its font size, even when its text is
        // empty: 14 gives 17.5, and 50 adds 62.5 to reach 80.
        Assert.Equal([new DebugLabel(string.Empty, 0f, 14f, Color.White), new DebugLabel("Speed", 17.5f, 50f, Color.Green), new DebugLabel("plain", 80f, 14f, Color.Red)], labels);
        Assert.Equal(Color.White, gui.ContentColor);
        gui.Remove(drawer);
        Assert.Empty(gui.Layout());
        Assert.False(gui.HasDrawers);
    }

    private PostProcessVolume Volume(Color tint, float vignette, float weight)
    {
        var volume = _host.Scene.CreateObject("volume").AddComponent<PostProcessVolume>();
        volume.Profile = new PostProcessProfile { Tint = tint, Vignette = vignette };
        volume.Weight = weight;
        return volume;
    }

    private sealed class Drawer(Action<DebugGui> draw) : IDebugGuiDrawer
    {
        public void OnGui(DebugGui gui) => draw(gui);
    }
}
