using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Rendering;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// The cube maps asked for this frame (the realtime reflection's), each requested face drawn from the request's
/// position into an OpenGL cube map with a 90° view, in OpenGL's face order and frame (the game's +z face is
/// OpenGL's −z). Kept per cube texture until it is released. A cube that asks for read-back is drawn face by face
/// into a plain picture instead and handed back in the game's face frames (a bake's). Main thread, window open.
/// </summary>
internal sealed unsafe class CubeCaptures : IDisposable
{
    // Per OpenGL face (+x, −x, +y, −y, +z, −z): where it looks and its up, as OpenGL samples a cube map.
    private static readonly (Vector3 Forward, Vector3 Up)[] GlFaces =
    [
        (Vector3.UnitX, -Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ), (-Vector3.UnitY, -Vector3.UnitZ),
        (Vector3.UnitZ, -Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitY),
    ];

    private readonly Dictionary<CubeRenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<CubeRenderTexture> _released = [];

    public Target? Find(Texture? texture) => texture is CubeRenderTexture cube && !cube.IsReleased && _targets.TryGetValue(cube, out var target) ? target : null;

    /// <summary>Draws the pending captures with <paramref name="drawScene"/> (the view and projection are set), clearing to <paramref name="clear"/>.</summary>
    public void Render(IReadOnlyList<CubeCaptureRequest> requests, Raylib_cs.Color clear, Action drawScene)
    {
        Forget();
        for (var r = 0; r < requests.Count; r++)
        {
            var request = requests[r];
            if (request.Target.IsReleased)
            {
                continue;
            }

            var eye = GlFrame.ToGl(request.Position);
            var far = Math.Max(1f, request.FarClip);
            var projection = Perspective90(0.1f, far);
            if (request.Target.ReadBack)
            {
                ReadBack(request, eye, projection, drawScene);
                continue;
            }

            var target = Ensure(request.Target);
            for (var face = 0; face < 6; face++)
            {
                if (((int)request.Faces & (1 << face)) == 0)
                {
                    continue;
                }

                // Game face bits: +x, −x, +y, −y, +z, −z; the z faces swap in OpenGL's mirrored frame.
                var gl = face switch { 4 => 5, 5 => 4, _ => face };
                var (forward, up) = GlFaces[gl];
                var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
                Rlgl.DrawRenderBatchActive();
                Rlgl.FramebufferAttach(target.Framebuffer, target.Cube.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.CubemapPositiveX + gl, 0);
                Rlgl.EnableFramebuffer(target.Framebuffer);
                Rlgl.Viewport(0, 0, target.Size, target.Size);
                Rlgl.ClearColor(clear.R, clear.G, clear.B, 255);
                Rlgl.ClearScreenBuffers();
                GlFrame.BeginView(0, 0, target.Size, target.Size, projection, view);
                drawScene();
                GlFrame.EndView();
                Rlgl.DisableFramebuffer();
            }
        }
    }

    // Each face over transparent black, so the bake can tell what was drawn from the sky behind it; rows come back
    // bottom first as OpenGL keeps them and are turned.
    private static void ReadBack(CubeCaptureRequest request, Vector3 eye, Matrix4x4 projection, Action drawScene)
    {
        var cube = request.Target;
        var size = cube.Size;
        var target = Raylib.LoadRenderTexture(size, size);
        var face = new byte[size * size * 4];
        var row = size * 4;
        try
        {
            for (var f = 0; f < 6; f++)
            {
                if (((int)request.Faces & (1 << f)) == 0)
                {
                    continue;
                }

                var (forward, up, _) = CubeRenderTexture.FaceFrame(f);
                var view = Matrix4x4.CreateLookAt(eye, eye + GlFrame.ToGl(forward), GlFrame.ToGl(up));
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableFramebuffer(target.Id);
                Rlgl.Viewport(0, 0, size, size);
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                GlFrame.BeginView(0, 0, size, size, projection, view);
                drawScene();
                GlFrame.EndView();
                Rlgl.DisableFramebuffer();
                var pixels = (byte*)Rlgl.ReadTexturePixels(target.Texture.Id, size, size, PixelFormat.UncompressedR8G8B8A8);
                try
                {
                    for (var y = 0; y < size; y++)
                    {
                        new ReadOnlySpan<byte>(pixels + ((size - 1 - y) * row), row).CopyTo(face.AsSpan(y * row, row));
                    }
                }
                finally
                {
                    Raylib.MemFree(pixels);
                }

                cube.StoreFace(f, face);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    public void Dispose()
    {
        foreach (var target in _targets.Values)
        {
            Free(target);
        }

        _targets.Clear();
    }

    private static Matrix4x4 Perspective90(float near, float far) => new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, (far + near) / (near - far), -1,
        0, 0, 2f * far * near / (near - far), 0);

    private static void Free(Target target)
    {
        Rlgl.UnloadFramebuffer(target.Framebuffer);
        Rlgl.UnloadTexture(target.Cube.Id);
        Rlgl.UnloadTexture(target.Depth);
    }

    // Cube textures given back by the game free their GPU side.
    private void Forget()
    {
        _released.Clear();
        foreach (var cube in _targets.Keys)
        {
            if (cube.IsReleased)
            {
                _released.Add(cube);
            }
        }

        foreach (var cube in _released)
        {
            Free(_targets[cube]);
            _targets.Remove(cube);
        }
    }

    private Target Ensure(CubeRenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target))
        {
            return target;
        }

        var size = Math.Clamp(texture.Size, 1, 2048);
        var cube = Rlgl.LoadTextureCubemap(null, size, PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = Rlgl.LoadFramebuffer();
        var depth = Rlgl.LoadTextureDepth(size, size, true);
        Rlgl.FramebufferAttach(framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        target = new Target(new Raylib_cs.Texture2D { Id = cube, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, framebuffer, depth, size);
        _targets[texture] = target;
        return target;
    }

    internal sealed record Target(Raylib_cs.Texture2D Cube, uint Framebuffer, uint Depth, int Size);
}
