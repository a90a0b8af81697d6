using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Text;
using EngineTexture = Veltrand.Engine.Rendering.Texture;
using EngineRenderTexture = Veltrand.Engine.Rendering.RenderTexture;
using EngineTexture2D = Veltrand.Engine.Rendering.Texture2D;
using Texture2D = Raylib_cs.Texture2D;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws the interface's draw list over the 3-D view: quads only, batched by texture and clip. Sprites load once from
/// the sprite folder; glyphs come from atlases baked per font and whole pixel size from the same font files the
/// layout measured, so every glyph quad maps its baked bitmap one to one. Atlases of sizes no longer drawn (after a
/// resize) are dropped after a while. A named shader is a fragment shader "NAME.fs" of the shader folder, reading
/// its inputs as vec4 uniforms (or vec4 arrays) of their names and the screen's size as "uScreenSize"; pictures made at run time
/// (<see cref="UiSystem.SetTexture"/>) upload when they change, and render textures show what their passes drew. What cannot be drawn shows in its colour. The
/// stencil pass needs no buffer here: no mask writes one (masks clip by scissor), so "equal, then replace" passes
/// everywhere. Main thread only, with the window open.
/// </summary>
public sealed class UiReplay : IDisposable
{
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Dictionary<int, Texture2D?> _sprites = [];
    private readonly Dictionary<(int Font, int Size), Atlas> _atlases = [];
    private readonly Dictionary<int, UiShader?> _shaders = [];
    private readonly Dictionary<EngineTexture, Uploaded> _pictures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private byte[] _pixels = [];
    private readonly List<(int, int)> _stale = [];
    private readonly int[] _codePoints = [.. FontGlyphSet.CodePoints];
    private readonly string _fontFolder;
    private readonly string _spriteFolder;
    private readonly string? _shaderFolder;
    private readonly Func<EngineRenderTexture, Texture2D?>? _drawnPictures;
    private long _frame;

    /// <summary>Sprites from <paramref name="spriteFolder"/>, fonts from <paramref name="fontFolder"/>, named shaders from <paramref name="shaderFolder"/>; <paramref name="drawnPictures"/> gives what a render texture was drawn into (null while nothing has).</summary>
    public UiReplay(string fontFolder, string spriteFolder, string? shaderFolder = null, Func<EngineRenderTexture, Texture2D?>? drawnPictures = null)
    {
        _drawnPictures = drawnPictures;
        _fontFolder = fontFolder;
        _spriteFolder = spriteFolder;
        _shaderFolder = shaderFolder;
    }

    public void Draw(UiSystem ui) => Draw(ui.DrawList, ui);

    /// <summary>Draws <paramref name="list"/>; its run-time pictures come from <paramref name="pictures"/> (none: their colour). One list per replay: its name ids key the caches.</summary>
    public void Draw(UiDrawList list, UiSystem? pictures) => Draw(list, pictures, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>As <see cref="Draw(UiDrawList, UiSystem?)"/>, onto a target of <paramref name="width"/> × <paramref name="height"/> pixels (a render texture being drawn into).</summary>
    public void Draw(UiDrawList list, UiSystem? pictures, int width, int height)
    {
        _frame++;
        var quads = list.Quads;
        if (quads.Length > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthTest();
            var texture = uint.MaxValue;
            var clip = int.MinValue;
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < quads.Length; i++)
            {
                ref readonly var q = ref quads[i];
                if (q.Texture.Kind == UiTextureKind.Shader && ShaderOf(list, q.Texture.Id) is { } shader)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    if (q.Clip != clip)
                    {
                        Scissor(list, q.Clip, height);
                        clip = q.Clip;
                    }

                    DrawShaded(list, q, shader, width, height);
                    texture = uint.MaxValue;
                    Rlgl.Begin(DrawMode.Quads);
                    continue;
                }

                if (!Resolve(list, pictures, q, out var id, out var uvRect, out var textureSize))
                {
                    continue;
                }

                if (id != texture || q.Clip != clip)
                {
                    Rlgl.End();
                    Rlgl.DrawRenderBatchActive();
                    if (q.Clip != clip)
                    {
                        Scissor(list, q.Clip, height);
                        clip = q.Clip;
                    }

                    Rlgl.SetTexture(id);
                    texture = id;
                    Rlgl.Begin(DrawMode.Quads);
                }

                Emit(q, uvRect, textureSize, height);
            }

            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            if (clip >= 0)
            {
                Raylib.EndScissorMode();
            }

            Rlgl.EnableBackfaceCulling();
        }

        DropStaleAtlases();
    }

    public void Dispose()
    {
        foreach (var texture in _sprites.Values)
        {
            if (texture is { } t)
            {
                Raylib.UnloadTexture(t);
            }
        }

        foreach (var atlas in _atlases.Values)
        {
            Raylib.UnloadFont(atlas.Font);
        }

        foreach (var shader in _shaders.Values)
        {
            shader?.Dispose();
        }

        foreach (var picture in _pictures.Values)
        {
            Raylib.UnloadTexture(picture.Texture);
        }

        _sprites.Clear();
        _atlases.Clear();
        _shaders.Clear();
        _pictures.Clear();
    }

    private static void Emit(in UiQuad q, Rectangle uvRect, Vector2 textureSize, int height)
    {
        var (r, g, b, a) = q.Color.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Vertex(q.P1, q.Uv1, uvRect, textureSize, height);
        Vertex(q.P0, q.Uv0, uvRect, textureSize, height);
        Vertex(q.P3, q.Uv3, uvRect, textureSize, height);
        Vertex(q.P2, q.Uv2, uvRect, textureSize, height);
    }

    private static void DrawShaded(UiDrawList list, in UiQuad q, UiShader shader, int width, int height)
    {
        Raylib.BeginShaderMode(shader.Shader);
        shader.Bind(list, q.Texture, new Vector2(width, height));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Emit(q, new Rectangle(0, 0, 1, 1), Vector2.One, height);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }

    private static void Scissor(UiDrawList list, int clip, int height)
    {
        if (clip < 0)
        {
            Raylib.EndScissorMode();
            return;
        }

        var r = list.Clips[clip];
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    private static void Vertex(Vector2 p, Vector2 uv, Rectangle rect, Vector2 size, int height)
    {
        // Interface space is y up, the texture's rows and the window's are y down.
        Rlgl.TexCoord2f((rect.X + (uv.X * rect.Width)) / size.X, (rect.Y + ((1f - uv.Y) * rect.Height)) / size.Y);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private bool Resolve(UiDrawList list, UiSystem? ui, in UiQuad q, out uint id, out Rectangle rect, out Vector2 size)
    {
        id = Rlgl.GetTextureIdDefault();
        rect = new Rectangle(0, 0, 1, 1);
        size = Vector2.One;
        switch (q.Texture.Kind)
        {
            case UiTextureKind.Sprite when Sprite(list, q.Texture.Id) is { } sprite:
                id = sprite.Id;
                rect = new Rectangle(0, 0, sprite.Width, sprite.Height);
                size = new Vector2(sprite.Width, sprite.Height);
                return true;
            case UiTextureKind.Glyph:
                var atlas = AtlasOf(list, q.Texture.Id, q.Texture.PixelSize);
                if (atlas == null)
                {
                    return false;
                }

                var font = atlas.Font;
                var index = Raylib.GetGlyphIndex(font, q.Texture.CodePoint);
                unsafe
                {
                    rect = font.Recs[index];
                }

                id = font.Texture.Id;
                size = new Vector2(font.Texture.Width, font.Texture.Height);
                return true;
            case UiTextureKind.RenderTexture when ui?.GetTexture(list.TextureName(q.Texture.Id)) is EngineRenderTexture target:
                // Nothing shows until a pass has drawn it, not even its colour: no white flash before the first picture.
                if (target.IsReleased || _drawnPictures?.Invoke(target) is not { } drawn)
                {
                    return false;
                }

                // Drawn pictures keep GL's rows, bottom first.
                id = drawn.Id;
                rect = new Rectangle(0, drawn.Height, drawn.Width, -drawn.Height);
                size = new Vector2(drawn.Width, drawn.Height);
                return true;
            case UiTextureKind.RenderTexture when ui != null && Picture(ui, list.TextureName(q.Texture.Id)) is { } picture:
                id = picture.Id;
                rect = new Rectangle(0, 0, picture.Width, picture.Height);
                size = new Vector2(picture.Width, picture.Height);
                return true;
            default:
                return true;
        }
    }

    private UiShader? ShaderOf(UiDrawList list, int id)
    {
        if (_shaders.TryGetValue(id, out var cached))
        {
            return cached;
        }

        var name = list.TextureName(id);
        var shader = _shaderFolder == null ? null : UiShader.Load(Path.Combine(_shaderFolder, name + ".fs"));
        if (shader == null)
        {
            Log.Warning($"[render] Interface shader '{name}' cannot be loaded from {_shaderFolder}; drawing its colour");
        }

        _shaders[id] = shader;
        return shader;
    }

    // A picture of the game's own: uploaded when first drawn and again after each change; released ones are freed.
    private Texture2D? Picture(UiSystem ui, string name)
    {
        var texture = ui.GetTexture(name);
        if (texture is not EngineTexture2D pixels || texture.IsReleased)
        {
            if (texture is { IsReleased: true } && _pictures.Remove(texture, out var gone))
            {
                Raylib.UnloadTexture(gone.Texture);
            }
            else if (texture is { IsReleased: false } && _warned.Add(name))
            {
                Log.Warning($"[render] Interface picture '{name}' is a {texture.GetType().Name}, which this renderer does not draw into; drawing its colour");
            }

            return null;
        }

        if (!_pictures.TryGetValue(texture, out var uploaded))
        {
            var image = Raylib.GenImageColor(pixels.Width, pixels.Height, Raylib_cs.Color.Blank);
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            uploaded = new Uploaded(gpu, pixels.Version - 1);
        }

        if (uploaded.Version != pixels.Version)
        {
            var count = pixels.Width * pixels.Height * 4;
            if (_pixels.Length < count)
            {
                _pixels = new byte[count];
            }

            var source = pixels.Pixels;
            for (var i = 0; i < source.Length; i++)
            {
                (_pixels[i * 4], _pixels[(i * 4) + 1], _pixels[(i * 4) + 2], _pixels[(i * 4) + 3]) = source[i].ToBytes();
            }

            Raylib.UpdateTexture(uploaded.Texture, _pixels.AsSpan(0, count));
            uploaded = uploaded with { Version = pixels.Version };
        }

        _pictures[texture] = uploaded;
        return uploaded.Texture;
    }

    private Texture2D? Sprite(UiDrawList list, int id)
    {
        if (_sprites.TryGetValue(id, out var cached))
        {
            return cached;
        }

        Texture2D? texture = null;
        var name = list.TextureName(id);
        var path = new SpriteLibrary(_spriteFolder).PathOf(name);
        if (path != null && File.Exists(path))
        {
            var loaded = Raylib.LoadTexture(path);
            if (loaded.Id != 0)
            {
                Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }

        if (texture == null)
        {
            Log.Warning($"[render] Sprite '{name}' cannot be loaded from {_spriteFolder}; drawing its colour");
        }

        _sprites[id] = texture;
        return texture;
    }

    private Atlas? AtlasOf(UiDrawList list, int fontId, int pixelSize)
    {
        if (_atlases.TryGetValue((fontId, pixelSize), out var atlas))
        {
            atlas.LastUsed = _frame;
            return atlas;
        }

        var name = list.TextureName(fontId);
        var path = Path.Combine(_fontFolder, name + ".ttf");
        if (!File.Exists(path))
        {
            return null;
        }

        var font = Raylib.LoadFontEx(path, pixelSize, _codePoints, _codePoints.Length);
        if (font.Texture.Id == 0)
        {
            return null;
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Point);
        atlas = new Atlas(font) { LastUsed = _frame };
        _atlases[(fontId, pixelSize)] = atlas;
        return atlas;
    }

    private void DropStaleAtlases()
    {
        if (_frame % 60 != 0)
        {
            return;
        }

        _stale.Clear();
        foreach (var (key, atlas) in _atlases)
        {
            if (_frame - atlas.LastUsed > UnusedFramesBeforeUnload)
            {
                _stale.Add(key);
            }
        }

        foreach (var key in _stale)
        {
            Raylib.UnloadFont(_atlases[key].Font);
            _atlases.Remove(key);
        }
    }

    private readonly record struct Uploaded(Texture2D Texture, int Version);

    private sealed class Atlas(Font font)
    {
        public Font Font { get; } = font;

        public long LastUsed { get; set; }
    }
}
