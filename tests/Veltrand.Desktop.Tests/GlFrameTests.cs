/*
 * Sends one world point along two ways, the engine's Camera and the matrices of GlFrame, and
 * expects the same place on the screen. A second test checks what the mirroring between the two
 * frames does to the winding of triangles, which decides the faces OpenGL takes for front ones.
 */
using System.Numerics;
using Veltrand.Desktop.Rendering;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Desktop.Tests;

/// <summary>What OpenGL is sent, mirrored, lands where the game's own left-handed camera math says it does.</summary>
public class GlFrameTests
{
    [Theory]
    [InlineData(CameraProjection.Perspective, 0f, 0f, 0f, 2f, 0f, 10f)]
    [InlineData(CameraProjection.Perspective, 0f, 0f, 0f, -3f, 1f, 8f)]
    [InlineData(CameraProjection.Perspective, 20f, -35f, 5f, 1f, 2f, 6f)]
    [InlineData(CameraProjection.Orthographic, 90f, 0f, 0f, 3f, -10f, 2f)]
    [InlineData(CameraProjection.Orthographic, 30f, 60f, 0f, -2f, 0f, 7f)]
    public void MirroredPointLandsWhereTheGameCameraProjectsIt(CameraProjection projection, float pitch, float yaw, float roll, float x, float y, float z)
    {
        using var host = new GameHost(new SceneLibrary(null));
        var obj = host.Scenes.CreateScene("view").CreateObject("camera");
        obj.LocalPosition = new Vector3(0.5f, 1f, -4f);
        obj.LocalRotation = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(yaw), float.DegreesToRadians(pitch), float.DegreesToRadians(roll));
        var camera = obj.AddComponent<Camera>();
        camera.Projection = projection;
        const float aspect = 16f / 9f;
        // The row gives the point in the camera's own space, so with a positive z it stays ahead
        // of the camera however that is turned.
        var world = obj.TransformPoint(new Vector3(x, y, z));

        var expected = camera.WorldToViewport(world, aspect);
        // System.Numerics multiplies row vectors from the left, so the view comes first and the
        // projection second.
        var clip = Vector4.Transform(Vector4.Transform(new Vector4(GlFrame.ToGl(world), 1f), GlFrame.View(camera)), GlFrame.Projection(camera, aspect));
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;

        // OpenGL's range of -1 to 1 becomes 0 to 1. Y is also turned over, as the viewport counts
        // downwards: 1 in OpenGL gives 0 here.
        Assert.Equal(expected.X, (ndc.X * 0.5f) + 0.5f, 3);
        Assert.Equal(expected.Y, 0.5f - (ndc.Y * 0.5f), 3);
        Assert.InRange(ndc.Z, -1f, 1f);
    }

    [Fact]
    public void MirrorTurnsClockwiseFrontFacesIntoCounterClockwiseOnesOnceTwoCornersSwap()
    {
        // A face of the game's box seen from outside: clockwise in the left-handed frame.
        var mesh = Meshes.Box(Vector3.One);
        var p = mesh.Positions;
        var i = mesh.Indices;
        var (a, b, c) = (GlFrame.ToGl(p[i[0]]), GlFrame.ToGl(p[i[1]]), GlFrame.ToGl(p[i[2]]));
        var outward = GlFrame.ToGl(mesh.Normals[i[0]]);

        // The cross product gives the side a triangle faces by its corner order. Mirrored, it
        // points against the outward normal; swapping two corners negates it, so the face is
        // counter-clockwise from outside again.
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0);
        Assert.True(Vector3.Dot(Vector3.Cross(c - a, b - a), outward) > 0);
    }
}
