using System.Numerics;
using Raylib_cs;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// The sun's one shadow map: a depth texture of the preset's resolution seen along the light, covering the shadow
/// distance ahead of the camera. Remade when the resolution changes; main thread, window open.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _framebuffer;

    public Texture2D Depth { get; private set; }

    /// <summary>The light's view and projection of the last render (row-vector form, OpenGL frame).</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>
    /// Sets up the light's view of a square <paramref name="distance"/> metres across, centred ahead of
    /// <paramref name="cameraPosition"/> along <paramref name="cameraForward"/> (game frame), into a map of
    /// <paramref name="resolution"/> texels, and binds it for drawing; <see cref="End"/> unbinds it.
    /// </summary>
    public void Begin(int resolution, Vector3 lightDirection, Vector3 cameraPosition, Vector3 cameraForward, float distance)
    {
        Ensure(Math.Clamp(resolution, 64, 8192));
        var flat = cameraForward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = GlFrame.ToGl(cameraPosition + (flat * (distance * 0.4f)));
        var direction = Vector3.Normalize(GlFrame.ToGl(lightDirection));
        var up = MathF.Abs(direction.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var depth = distance * 4f;
        var view = Matrix4x4.CreateLookAt(centre - (direction * (depth * 0.5f)), centre, up);
        var half = distance * 0.6f;
        var projection = new Matrix4x4(
            1f / half, 0, 0, 0,
            0, 1f / half, 0, 0,
            0, 0, -2f / depth, 0,
            0, 0, -1f, 1);
        LightViewProjection = view * projection;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.ClearScreenBuffers();
        GlFrame.BeginView(0, 0, Depth.Width, Depth.Height, projection, view);
    }

    public void End()
    {
        GlFrame.EndView();
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            Rlgl.UnloadTexture(Depth.Id);
            _framebuffer = 0;
        }
    }

    private void Ensure(int resolution)
    {
        if (_framebuffer != 0 && Depth.Width == resolution)
        {
            return;
        }

        Dispose();
        _framebuffer = Rlgl.LoadFramebuffer();
        var id = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(_framebuffer, id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Depth = new Texture2D { Id = id, Width = resolution, Height = resolution, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Veltrand.Engine.Diagnostics.Log.Warning($"[render] The shadow map of {resolution} texels could not be made complete");
        }
    }
}
