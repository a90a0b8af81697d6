/*
 * Checks that render components enter and leave the lists of the render registry with their live
 * state, and that Camera and DirectionalLight compute what a renderer needs. The registry test
 * loads a stage from JSON through a file host, changes its objects and runs a frame. The other two
 * build a bare scene host and call the component directly.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tests.Scenes;

namespace Veltrand.Engine.Tests.Rendering;

public class RenderRegistryTests
{
    /// <summary>
    /// Road lists only a RibbonMesh, yet the test finds a MeshRenderer on it, so the ribbon brings
    /// its own. That is why two mesh renderers are expected where the text names one.
    /// </summary>
    private const string Stage = """
        { "objects": [
          { "name": "Camera", "position": [0, 2, -10], "components": [ { "type": "Camera", "fields": { "ClearColor": "#203040", "Depth": 1 } } ] },
          { "name": "Sun", "rotation": [90, 0, 0], "components": [ { "type": "DirectionalLight" } ] },
          { "name": "Crate", "components": [ { "type": "MeshRenderer", "fields": { "Color": "#c08040" } },
                                             { "type": "ProceduralMesh", "fields": { "Shape": "Box", "Size": [1, 2, 1] } } ] },
          { "name": "Road", "components": [ { "type": "RibbonMesh", "fields": { "Points": [[0, 0, 0], [0, 0, 50]], "Width": 8 } } ] },
          { "name": "Title", "components": [ { "type": "TextElement", "fields": { "Text": "Hello", "ScreenPosition": [0.5, 0.1], "Alignment": "Center" } } ] }
        ] }
        """;

    [Fact]
    public void LiveRenderComponentsAreRegisteredAndLeaveWhenDisabledOrDestroyed()
    {
        using var host = SceneFileTests.FileHost(("stage", Stage));
        var scene = host.Manager.LoadScene("stage");
        var r = host.Manager.Rendering;

        Assert.Equal(1, r.Cameras.Count);
        Assert.Equal(1, r.Lights.Count);
        Assert.Equal(2, r.MeshRenderers.Count);
        Assert.Equal("Hello", r.Texts[0].Text);
        Assert.Equal(12, scene.Find("Crate")!.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount);
        Assert.Equal(2, scene.Find("Road")!.GetComponent<MeshRenderer>()!.Mesh!.TriangleCount);

        // Three ways out of the registry are tried together: an inactive object, a disabled
        // component and a destroyed object. The counts are read after a full frame.
        scene.Find("Crate")!.SetActive(false);
        r.Texts[0].Enabled = false;
        scene.Find("Camera")!.Destroy();
        host.Frame();

        Assert.Equal(0, r.Cameras.Count);
        Assert.Equal(1, r.MeshRenderers.Count);
        Assert.Equal(0, r.Texts.Count);
    }

    [Fact]
    public void CameraProjectsAheadToTheCentreAndRightToTheRight()
    {
        using var host = new SceneHost();
        var camera = host.Scene.CreateObject("camera").AddComponent<Camera>();

        // A new camera sits at the origin and looks along +z. Z returns the distance ahead, here
        // 10, and X and Y run from 0 to 1 with the centre at 0.5.
        var ahead = camera.WorldToViewport(new Vector3(0, 0, 10), 16f / 9f);
        var right = camera.WorldToViewport(new Vector3(1, 0, 10), 16f / 9f);
        var up = camera.WorldToViewport(new Vector3(0, 1, 10), 16f / 9f);

        Assert.Equal(0.5f, ahead.X, 4);
        Assert.Equal(0.5f, ahead.Y, 4);
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(right.X > 0.5f);
        // Viewport Y grows downwards, so a higher point gets a smaller value.
        Assert.True(up.Y < 0.5f);
    }

    [Fact]
    public void LightShadesSurfacesFacingItAndLeavesAmbientOnTheOthers()
    {
        using var host = new SceneHost();
        var sun = host.Scene.CreateObject("sun");
        // A quarter turn about X swings forward from +z to straight down, so the light falls on
        // surfaces that face up.
        sun.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var light = sun.AddComponent<DirectionalLight>();
        light.AmbientColor = new Color(0.2f, 0.2f, 0.2f);

        var lit = light.Shade(new Color(0.5f, 1f, 1f), Vector3.UnitY);
        var dark = light.Shade(new Color(0.5f, 1f, 1f), -Vector3.UnitY);

        // Ambient 0.2 plus full light 1 gives 1.2, times the surface colour: 0.5 becomes 0.6, and
        // 1 becomes 1.2 without being cut off. Facing away, only ambient is left: 0.5 * 0.2 = 0.1.
        Assert.Equal(0.6f, lit.R, 4);
        Assert.Equal(1.2f, lit.G, 4);
        Assert.Equal(0.1f, dark.R, 4);
    }
}
