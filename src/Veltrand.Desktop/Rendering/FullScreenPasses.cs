/*
 * Runs a frame's full-screen shader passes and keeps the GPU objects they need between frames.
 * Draw first frees what has been released, then takes the passes in list order, so a pass can
 * sample what an earlier one drew. For each pass, ShaderOf supplies the program, Ensure the render
 * target and Bind the uniforms, with Sampled turning each engine texture into a GPU one. Three
 * caches hold shaders by name, and targets and uploaded pictures by engine texture; a stored
 * version that differs from the texture's makes the entry be rebuilt or refilled. Dispose unloads
 * what the caches still hold.
 */
using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Material = Veltrand.Engine.Rendering.Material;
using EngineTexture = Veltrand.Engine.Rendering.Texture;
using EngineTexture2D = Veltrand.Engine.Rendering.Texture2D;
using RenderTexture = Veltrand.Engine.Rendering.RenderTexture;
using Texture2D = Raylib_cs.Texture2D;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws the frame's full-screen passes into their render textures: a fragment shader "NAME.fs" of the shader folder
/// (GLSL 330 over Raylib's default vertex stage; fragTexCoord runs 0..1 from the picture's bottom-left), reading each
/// vector property as a vec4 uniform (or vec4 array) of its name, each texture property as a sampler2D of its name
/// and the pixel size as "uResolution". Targets of 4 or 8 samples are drawn at twice their side and averaged 2 × 2
/// (an ordered-grid supersample: multisampled storage would smooth nothing on a full-screen quad); 2 samples draw
/// as 1. Pictures held in memory that a pass samples upload when they change; released ones are freed at the next
/// frame. Main thread only, with the window open.
/// </summary>
internal sealed unsafe class FullScreenPasses : IDisposable
{
    private readonly string? _shaderFolder;
    /// <summary>
    /// A null value records a shader that could not be loaded, so its file is tried and its warning
    /// logged only once per name.
    /// </summary>
    private readonly Dictionary<string, PassShader?> _shaders = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys are compared by identity: two textures with equal contents still have separate GPU
    /// objects, and changing a texture's contents does not lose its entry.
    /// </summary>
    private readonly Dictionary<RenderTexture, Target> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, Uploaded> _uploads = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list of FreeReleased, kept as a field so that a frame allocates no new one.
    /// </summary>
    private readonly List<EngineTexture> _gone = [];
    /// <summary>
    /// Scratch buffer that Bytes fills with a colour picture. It grows to the largest picture seen
    /// and is overwritten by the next one, so its contents must be uploaded before Bytes runs
    /// again.
    /// </summary>
    private byte[] _bytes = [];

    public FullScreenPasses(string? shaderFolder) => _shaderFolder = shaderFolder;

    /// <summary>What <paramref name="texture"/> was drawn into, when it is a live render texture some pass has drawn.</summary>
    public Texture2D? Find(RenderTexture texture) =>
        !texture.IsReleased && _targets.TryGetValue(texture, out var target) ? target.Final.Texture : null;

    public void Draw(IReadOnlyList<FullScreenPass> passes)
    {
        FreeReleased();
        if (passes.Count == 0)
        {
            return;
        }

        // What is already batched must go out before the state changes below, or it would be drawn
        // without blending or culling.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // With blending off, the shader's output, alpha included, replaces the target's pixels
        // instead of being mixed with the cleared background.
        Rlgl.DisableColorBlend();
        for (var i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            // A released target is skipped because Ensure would otherwise create GPU storage for
            // it again.
            if (!pass.Target.IsReleased && ShaderOf(pass.Material.Shader) is { } shader)
            {
                DrawPass(pass, shader);
            }
        }

        Rlgl.EnableColorBlend();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        foreach (var shader in _shaders.Values)
        {
            if (shader is { } s)
            {
                Raylib.UnloadShader(s.Shader);
            }
        }

        foreach (var target in _targets.Values)
        {
            target.Unload();
        }

        foreach (var upload in _uploads.Values)
        {
            Rlgl.UnloadTexture(upload.Texture.Id);
        }

        // Emptying the caches keeps a second Dispose from unloading the same GPU ids again.
        _shaders.Clear();
        _targets.Clear();
        _uploads.Clear();
    }

    private static void Quad(int width, int height)
    {
        // Texture mode looks down y: the picture's top row is y 0, where fragTexCoord.y is 1.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
    }

    private void DrawPass(in FullScreenPass pass, PassShader shader)
    {
        var target = Ensure(pass.Target);
        var drawn = target.Supersampled ?? target.Final;
        // This is the size really drawn, and Bind passes it on as uResolution: a 640 × 360 target
        // of 4 samples gives the shader 1280 × 720.
        var (width, height) = (drawn.Texture.Width, drawn.Texture.Height);
        Raylib.BeginTextureMode(drawn);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.BeginShaderMode(shader.Shader);
        // Binding comes after BeginShaderMode and before the quad is flushed: Raylib only notes
        // sampler textures here and attaches them when the batch is drawn, and a flush in between
        // would drop them.
        Bind(shader, pass.Material, new Vector2(width, height));
        // The quad itself carries Raylib's plain default texture; the pictures a pass reads arrive
        // through its own samplers.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Quad(width, height);
        // The quad is only queued until this flush, which must happen while the pass's shader,
        // uniforms and target are still in place.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        if (target.Supersampled is { } big)
        {
            // Each pixel's centre falls between four of the big picture's: bilinear sampling averages them.
            Raylib.BeginTextureMode(target.Final);
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
            // The negative source height flips the read: a render texture's top row lies at v = 1,
            // so without it the averaged picture would come out upside down. At half size, the
            // centre of output pixel 0 (0.5) lands on 1.0 in the big picture, the border between
            // its pixels 0 and 1, so both weigh the same.
            Raylib.DrawTexturePro(big.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, target.Final.Texture.Width, target.Final.Texture.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
        }
    }

    private void Bind(PassShader shader, Material material, Vector2 resolution)
    {
        if (shader.Resolution >= 0)
        {
            Raylib.SetShaderValue(shader.Shader, shader.Resolution, resolution, ShaderUniformDataType.Vec2);
        }

        for (var i = 0; i < material.VectorCount; i++)
        {
            var values = material.VectorAt(i, out var id);
            var location = shader.Location(id);
            // The location is negative when the shader has no active uniform of that name, so a
            // material may carry properties the shader does not use.
            if (location >= 0)
            {
                fixed (Vector4* first = values)
                {
                    // The count is in vec4s, not floats: a property of three vectors fills a vec4
                    // array of three.
                    Raylib.SetShaderValueV(shader.Shader, location, first, ShaderUniformDataType.Vec4, values.Length);
                }
            }
        }

        for (var i = 0; i < material.TextureCount; i++)
        {
            var texture = material.TextureAt(i, out var id);
            var location = shader.Location(id);
            // A null, released or not yet drawn texture leaves its sampler unset, and the pass is
            // still drawn.
            if (location >= 0 && texture != null && Sampled(texture) is { } gpu)
            {
                Raylib.SetShaderValueTexture(shader.Shader, location, gpu);
            }
        }
    }

    // A texture a pass reads: an earlier pass's target, or a picture held in memory (uploaded when it changed).
    private Texture2D? Sampled(EngineTexture texture)
    {
        if (texture.IsReleased)
        {
            return null;
        }

        if (texture is RenderTexture drawn)
        {
            return Find(drawn);
        }

        if (texture is not (MaskTexture or EngineTexture2D))
        {
            return null;
        }

        var format = texture is MaskTexture ? PixelFormat.UncompressedGrayscale : PixelFormat.UncompressedR8G8B8A8;
        // On a miss, uploaded is the default struct with texture id 0, which the code below reads
        // as "not on the GPU yet". On an entry with an old version it keeps the existing id, and
        // only the pixels are sent again.
        if (_uploads.TryGetValue(texture, out var uploaded) && uploaded.Version == texture.Version)
        {
            return uploaded.Texture;
        }

        var bytes = Bytes(texture);
        fixed (byte* p = bytes)
        {
            if (uploaded.Texture.Id != 0)
            {
                Rlgl.UpdateTexture(uploaded.Texture.Id, 0, 0, texture.Width, texture.Height, format, p);
            }
            else
            {
                var id = Rlgl.LoadTexture(p, texture.Width, texture.Height, format, 1);
                // Version 0 is only a placeholder; the real version is written when the entry is
                // stored below.
                uploaded = new Uploaded(new Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = format }, 0);
                Raylib.SetTextureFilter(uploaded.Texture, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(uploaded.Texture, TextureWrap.Clamp);
            }
        }

        _uploads[texture] = uploaded with { Version = texture.Version };
        return uploaded.Texture;
    }

    // A mask as it is; a colour picture as RGBA bytes, its rows turned so row 0 is the bottom as GL reads it.
    private ReadOnlySpan<byte> Bytes(EngineTexture texture)
    {
        if (texture is MaskTexture mask)
        {
            return mask.Values;
        }

        var colours = (EngineTexture2D)texture;
        var (w, h) = (colours.Width, colours.Height);
        if (_bytes.Length < w * h * 4)
        {
            _bytes = new byte[w * h * 4];
        }

        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Rows are mirrored: in a picture 3 wide and 2 high, pixel (1, 0) goes to ((2 - 1
                // - 0) * 3 + 1) * 4 = 16, in the second row of the buffer.
                var at = (((h - 1 - y) * w) + x) * 4;
                (_bytes[at], _bytes[at + 1], _bytes[at + 2], _bytes[at + 3]) = colours[x, y].ToBytes();
            }
        }

        return _bytes.AsSpan(0, w * h * 4);
    }

    private Target Ensure(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture, out var target) && target.Version == texture.Version)
        {
            return target;
        }

        // The target is null on the first use; otherwise its version is out of date and both its
        // textures are freed before new ones are made at the current size and sample count.
        target?.Unload();
        var final = Raylib.LoadRenderTexture(texture.Width, texture.Height);
        Raylib.SetTextureFilter(final.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(final.Texture, TextureWrap.Clamp);
        RenderTexture2D? big = null;
        if (texture.AntiAliasing >= 4)
        {
            var twice = Raylib.LoadRenderTexture(texture.Width * 2, texture.Height * 2);
            Raylib.SetTextureFilter(twice.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(twice.Texture, TextureWrap.Clamp);
            big = twice;
        }

        target = new Target(final, big, texture.Version);
        _targets[texture] = target;
        return target;
    }

    private void FreeReleased()
    {
        _gone.Clear();
        foreach (var (texture, target) in _targets)
        {
            if (texture.IsReleased)
            {
                target.Unload();
                _gone.Add(texture);
            }
        }

        foreach (var (texture, upload) in _uploads)
        {
            if (texture.IsReleased)
            {
                Rlgl.UnloadTexture(upload.Texture.Id);
                _gone.Add(texture);
            }
        }

        // Entries are removed only after both loops, so neither dictionary changes while it is
        // being enumerated.
        foreach (var texture in _gone)
        {
            if (texture is RenderTexture drawn)
            {
                _targets.Remove(drawn);
            }

            // This runs for render textures too, where it finds nothing, as Sampled sends those to
            // Find and never uploads them.
            _uploads.Remove(texture);
        }
    }

    private PassShader? ShaderOf(string name)
    {
        if (_shaders.TryGetValue(name, out var cached))
        {
            return cached;
        }

        PassShader? shader = null;
        var path = _shaderFolder == null ? null : Path.Combine(_shaderFolder, name + ".fs");
        if (path != null && File.Exists(path))
        {
            var loaded = Raylib.LoadShaderFromMemory(null!, File.ReadAllText(path));
            // Raylib hands back its default shader when compiling or linking fails, so that id
            // counts as a failure too. Accepting it would also make Dispose treat a shared shader
            // as this pass's own.
            if (loaded.Id != 0 && loaded.Id != Rlgl.GetShaderIdDefault())
            {
                shader = new PassShader(loaded);
            }
        }

        if (shader == null)
        {
            Log.Warning($"[render] Pass shader '{name}' cannot be loaded from {_shaderFolder}; its passes draw nothing");
        }

        _shaders[name] = shader;
        return shader;
    }

    private readonly record struct Uploaded(Texture2D Texture, int Version);

    private sealed class Target(RenderTexture2D final, RenderTexture2D? supersampled, int version)
    {
        public RenderTexture2D Final { get; } = final;

        public RenderTexture2D? Supersampled { get; } = supersampled;

        public int Version { get; } = version;

        public void Unload()
        {
            Raylib.UnloadRenderTexture(Final);
            if (Supersampled is { } big)
            {
                Raylib.UnloadRenderTexture(big);
            }
        }
    }

    private sealed class PassShader(Shader shader)
    {
        /// <summary>
        /// Uniform locations by property id. Misses are stored as well, so each name is looked up
        /// once per shader.
        /// </summary>
        private readonly Dictionary<int, int> _locations = [];

        public Shader Shader { get; } = shader;

        public int Resolution { get; } = Raylib.GetShaderLocation(shader, "uResolution");

        public int Location(int property)
        {
            if (!_locations.TryGetValue(property, out var location))
            {
                location = Raylib.GetShaderLocation(Shader, ShaderProperty.NameOf(property));
                _locations.Add(property, location);
            }

            return location;
        }
    }
}
