using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Rendering;
using CameraProjection = Veltrand.Engine.Rendering.CameraProjection;
using Color = Veltrand.Engine.Rendering.Color;
using EngineCamera = Veltrand.Engine.Rendering.Camera;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// The one place where the game's left-handed frame (y up, z forward, x right) meets OpenGL's right-handed one:
/// z is mirrored, which also turns the game's clockwise front faces into OpenGL's counter-clockwise ones when a
/// triangle's last two corners swap places. No game number is changed; only what is sent to the GPU.
/// Matrices here are System.Numerics' row-vector form with OpenGL's clip depth (−1..1).
/// </summary>
public static class GlFrame
{
    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The view matrix of <paramref name="camera"/> in OpenGL's frame.</summary>
    public static Matrix4x4 View(EngineCamera camera)
    {
        var o = camera.SceneObject;
        var eye = ToGl(o.Position);
        return Matrix4x4.CreateLookAt(eye, eye + ToGl(o.Forward), ToGl(o.Up));
    }

    /// <summary>The projection of <paramref name="camera"/> for a viewport of width / height <paramref name="aspect"/>.</summary>
    public static Matrix4x4 Projection(EngineCamera camera, float aspect)
    {
        aspect = aspect > 0 && float.IsFinite(aspect) ? aspect : 1f;
        var near = camera.NearClip;
        var far = camera.FarClip;
        if (camera.Projection == CameraProjection.Orthographic)
        {
            var height = camera.OrthographicSize * 2f;
            return new Matrix4x4(
                2f / (height * aspect), 0, 0, 0,
                0, 2f / height, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }

        var f = 1f / MathF.Tan(float.DegreesToRadians(Math.Clamp(camera.FieldOfView, 1f, 179f)) * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>
    /// Flushes what is batched, then sets the viewport (OpenGL's, from the bottom left) and
    /// <paramref name="projection"/> and <paramref name="view"/> (row-vector form) for the 3-D drawing that follows,
    /// depth-tested; <see cref="EndView"/> flushes it and restores the 2-D state.
    /// </summary>
    public static unsafe void BeginView(int x, int y, int width, int height, Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();
    }

    public static void EndView()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public static Raylib_cs.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
