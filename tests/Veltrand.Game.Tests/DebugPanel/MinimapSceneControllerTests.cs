/*
 * Loads the minimap scene from the content folder and checks what the renderer passes to its
 * material, first after one frame and then after a simulated second. Work runs inline and frames
 * have a fixed length, so the distance driven and the number of drawings can be held to narrow
 * ranges.
 */
using System.Numerics;
using Veltrand.DebugPanel;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.UI.Minimap;

namespace Veltrand.Game.Tests.DebugPanel;

/// <summary>"--scene minimap": the tutorial road and three scripted rivals on a map without a race.</summary>
public sealed class MinimapSceneControllerTests
{
    [Fact]
    public void TheSceneMapsTheTutorialRoadAtASideOf256AndDrawsItsCarsAsTheyDrive()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        host.Scenes.LoadScene("minimap");
        // One frame runs before the lookups, so that the scene's components have set up the
        // player, the render texture and the material values read below.
        host.RunFrame(1.0 / 60);
        var renderer = host.Scenes.FindComponent<MinimapRenderer>()!;
        var road = host.Scenes.FindComponent<RoadSplineContainer>()!.Splines[0];
        var player = host.Scenes.FindComponent<MinimapSceneController>()!.Player!;
        var start = player.Position;

        Assert.Equal((256, 4), (renderer.RenderTexture!.Width, renderer.RenderTexture.AntiAliasing));
        Assert.Equal(road.CurveCount, renderer.MiniMapMaterial.GetFloat("_BezierCount"));
        // The map is flat: the road's Z coordinate becomes Y in the shader's vector.
        Assert.Equal(road.GetCurve(0).P0.Z, renderer.MiniMapMaterial.GetVectorArray("_BezierP0")[0].Y);

        // The counter already includes the first frame's passes, so the test compares the
        // difference.
        var passes = host.Scenes.Rendering.FullScreenPassesRequested;
        for (var frame = 0; frame < 60; frame++)
        {
            host.RunFrame(1.0 / 60);
        }

        // A second at 1/60 s: a drawing every third frame, the player 16 m further on.
        Assert.InRange(host.Scenes.Rendering.FullScreenPassesRequested - passes, 19, 21);
        Assert.InRange(Vector3.Distance(start, player.Position), 14f, 17f);
        var material = renderer.MiniMapMaterial;
        Assert.Equal(3f, material.GetFloat("_EnemyCount"));
        var drawnAt = material.GetVector("_PlayerPos");
        // The material keeps the position of the last drawing. At about 16 m/s, two frames without
        // a drawing leave it roughly 0.5 m behind the car, inside the 1 m allowed.
        Assert.InRange(Vector2.Distance(new Vector2(drawnAt.X, drawnAt.Y), new Vector2(player.Position.X, player.Position.Z)), 0f, 1f);
        Assert.Equal(90f, material.GetFloat("_Zoom"));
    }
}
