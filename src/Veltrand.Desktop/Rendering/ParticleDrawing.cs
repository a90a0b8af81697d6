/*
 * Queues blended triangles for trails and particles through Rlgl's batch, between two flushes that
 * keep its render state away from other geometry. Draw walks the emitters twice, so strips from
 * all of them are queued before the first particle. Both kinds of shape end in Quad and Corner,
 * which hand over coloured vertices in engine space for RaylibRenderer.Vertex to convert.
 */
using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Rendering;
using Color = Veltrand.Engine.Rendering.Color;
using EngineCamera = Veltrand.Engine.Rendering.Camera;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws the live emitters into the camera being drawn: strips as ribbons flat on the ground under the particles,
/// then particles as squares facing the camera; depth-tested against the meshes but not writing depth, blended by
/// alpha, both faces.
/// </summary>
internal static class ParticleDrawing
{
    private const int QuadsPerBatch = 1024;

    public static void Draw(LiveSet<ParticleRenderer> emitters, EngineCamera camera)
    {
        if (emitters.Count == 0)
        {
            return;
        }

        // Geometry queued earlier must be flushed first, or it would be drawn with culling and
        // depth writes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        for (var e = 0; e < emitters.Count; e++)
        {
            var strips = emitters[e].Strips;
            for (var s = 0; s < strips.Count; s++)
            {
                DrawStrip(strips[s]);
            }
        }

        // One pair of axes serves all particles, so the squares lie parallel to the view plane.
        var right = camera.SceneObject.Right;
        var up = camera.SceneObject.Up;
        for (var e = 0; e < emitters.Count; e++)
        {
            if (emitters[e].Particles is { Count: > 0 } pool)
            {
                DrawParticles(pool, right, up);
            }
        }

        // Flush before restoring state, or the queued quads would write depth and lose their back
        // faces.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void DrawStrip(ParticleStrip strip)
    {
        if (strip.Count < 2)
        {
            return;
        }

        var half = strip.Width * 0.5f;
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 1; i < strip.Count; i++)
        {
            if (strip.BreaksAt(i))
            {
                continue;
            }

            var a = strip.PositionAt(i - 1);
            var b = strip.PositionAt(i);
            var along = b - a;
            along.Y = 0f;
            // With height removed, a vertical or repeated step has almost no length, and
            // normalizing it could give NaN corners.
            if (along.LengthSquared() < 1e-8f)
            {
                continue;
            }

            // A quarter turn in the ground plane: a step along +Z with width 2 gives side (1, 0,
            // 0), one unit each way.
            var side = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X)) * half;
            var ca = strip.ColorAt(i - 1);
            var cb = strip.ColorAt(i);
            Quad(a - side, a + side, b + side, b - side, ca, ca, cb, cb);
            if (i % QuadsPerBatch == 0)
            {
                Rlgl.End();
                Rlgl.Begin(DrawMode.Triangles);
            }
        }

        Rlgl.End();
    }

    private static void DrawParticles(ParticlePool pool, Vector3 right, Vector3 up)
    {
        Rlgl.Begin(DrawMode.Triangles);
        for (var i = 0; i < pool.Count; i++)
        {
            var p = pool.Positions[i];
            var half = pool.Sizes[i] * 0.5f;
            var r = right * half;
            var u = up * half;
            var c = pool.Colors[i];
            Quad(p - r - u, p + r - u, p + r + u, p - r + u, c, c, c, c);
            if ((i + 1) % QuadsPerBatch == 0)
            {
                Rlgl.End();
                Rlgl.Begin(DrawMode.Triangles);
            }
        }

        Rlgl.End();
    }

    /// <summary>
    /// Corners must run round the outline, because the triangles a-b-c and a-c-d share the diagonal
    /// a-c.
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color ca, Color cb, Color cc, Color cd)
    {
        Corner(a, ca);
        Corner(b, cb);
        Corner(c, cc);
        Corner(a, ca);
        Corner(c, cc);
        Corner(d, cd);
    }

    private static void Corner(Vector3 at, Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        // Rlgl gives a vertex the current colour, so this must precede it.
        Rlgl.Color4ub(r, g, b, a);
        RaylibRenderer.Vertex(at);
    }
}
