using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Color = Veltrand.Engine.Rendering.Color;
using EngineCamera = Veltrand.Engine.Rendering.Camera;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws the scenes through Raylib: each live camera in ascending depth into its viewport (cleared with its clear
/// colour), the meshes of mesh renderers and of the entity views (uploaded once, lit per pixel by the first live
/// directional light plus its ambient colour, <see cref="LitMeshPass"/>), the debug lines, world text per camera,
/// then the screen text and the debug interface (<see cref="DebugGui"/>). Main thread only, with the window open.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Window height at which a text element's font size is taken as it is.</summary>
    private const float ReferenceHeight = 720f;

    private readonly List<EngineCamera> _cameras = [];
    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);
    private readonly string _fontFolder;
    private string? _capturePath;
    private bool _warnedNoCamera;

    private readonly UiReplay _ui;
    private readonly UiReplay _debugGui;
    private readonly LitMeshPass _meshes = new();

    /// <param name="fontFolder">Where named fonts are found ("NAME.ttf").</param>
    /// <param name="spriteFolder">Where the interface's sprites are found ("ui/NAME.png").</param>
    /// <param name="shaderFolder">Where the interface's named shaders are found ("NAME.fs").</param>
    public RaylibRenderer(string fontFolder, string spriteFolder, string? shaderFolder = null)
    {
        _fontFolder = fontFolder;
        _ui = new UiReplay(fontFolder, spriteFolder, shaderFolder);
        _debugGui = new UiReplay(fontFolder, spriteFolder);
    }

    /// <summary>Why the last capture failed, or null.</summary>
    public string? CaptureError { get; private set; }

    /// <summary>Milliseconds the last frame spent presenting (the buffer swap, which a display may pace), not working.</summary>
    public double PresentMilliseconds { get; private set; }

    /// <summary>The colour the window shows where no camera draws.</summary>
    public Color Background { get; set; } = Color.Black;

    /// <summary>Writes the next frame drawn to <paramref name="path"/> as a PNG, before it is presented.</summary>
    public void CaptureNextFrame(string path) => _capturePath = path;

    public void Render(SceneManager scenes, DebugLines debugLines)
    {
        var registry = scenes.Rendering;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(GlFrame.ToRaylib(Background));
        var light = registry.Lights.Count > 0 ? registry.Lights[0] : null;
        _meshes.BeginFrame(light);
        for (var i = 0; i < registry.EntityViews.Count; i++)
        {
            registry.EntityViews[i].DrawList?.Collect();
        }

        // Insertion keeps it stable: cameras of equal depth draw in the order they went live in.
        _cameras.Clear();
        for (var i = 0; i < registry.Cameras.Count; i++)
        {
            var camera = registry.Cameras[i];
            var at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].Depth > camera.Depth)
            {
                at--;
            }

            _cameras.Insert(at, camera);
        }

        if (_cameras.Count == 0 && !_warnedNoCamera)
        {
            Log.Warning("[render] No live camera in the open scenes: only screen text is drawn");
        }

        _warnedNoCamera = _cameras.Count == 0;
        foreach (var camera in _cameras)
        {
            DrawCamera(camera, registry, light, debugLines);
        }

        DrawPostProcess(PostProcessVolume.Mix(registry.Volumes));
        if (scenes.Ui.System is { } ui)
        {
            _ui.Draw(ui);
        }

        _meshes.EndFrame();
        DrawScreenTexts(registry);
        _debugGui.Draw(DebugGui.Of(scenes).DrawList, null);
        if (_capturePath != null)
        {
            Capture(_capturePath);
            _capturePath = null;
        }

        var present = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(present).TotalMilliseconds;
    }

    public void Dispose()
    {
        _ui.Dispose();
        _debugGui.Dispose();
        _meshes.Dispose();
        foreach (var font in _fonts.Values)
        {
            if (font is { } f)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    private static (int X, int Y, int Width, int Height) Pixels(ViewportRect v)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        var x0 = (int)MathF.Round(Math.Clamp(v.X, 0f, 1f) * w);
        var y0 = (int)MathF.Round(Math.Clamp(v.Y, 0f, 1f) * h);
        var x1 = (int)MathF.Round(Math.Clamp(v.X + v.Width, 0f, 1f) * w);
        var y1 = (int)MathF.Round(Math.Clamp(v.Y + v.Height, 0f, 1f) * h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private unsafe void DrawCamera(EngineCamera camera, RenderRegistry registry, DirectionalLight? light, DebugLines debugLines)
    {
        var (x, y, width, height) = Pixels(camera.Viewport);
        if (width == 0 || height == 0)
        {
            return;
        }

        if (camera.Clear)
        {
            Raylib.BeginScissorMode(x, y, width, height);
            Raylib.ClearBackground(GlFrame.ToRaylib(camera.ClearColor));
            Raylib.EndScissorMode();
        }

        var aspect = width / (float)height;
        var projection = GlFrame.Projection(camera, aspect);
        var view = GlFrame.View(camera);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, Raylib.GetRenderHeight() - (y + height), width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&projection);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf((float*)&view);
        Rlgl.EnableDepthTest();

        for (var i = 0; i < registry.MeshRenderers.Count; i++)
        {
            var renderer = registry.MeshRenderers[i];
            if (renderer.Mesh is { } mesh && !camera.IsCulled(renderer.SceneObject.Layer, renderer.SceneObject.Position))
            {
                _meshes.Draw(mesh, renderer.SceneObject.LocalToWorld, renderer.Color, lit: light is not null);
            }
        }

        for (var i = 0; i < registry.EntityViews.Count; i++)
        {
            if (registry.EntityViews[i].DrawList is not { } list)
            {
                continue;
            }

            var items = list.Items;
            for (var k = 0; k < items.Count; k++)
            {
                var item = items[k];
                _meshes.Draw(item.Mesh, item.World, item.Color, item.Lit && light is not null);
            }
        }

        ParticleDrawing.Draw(registry.Particles, camera);
        DrawLines(debugLines, depthTested: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawLines(debugLines, depthTested: false);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        DrawWorldTexts(camera, registry, x, y, width, height);
    }

    private static void DrawLines(DebugLines debugLines, bool depthTested)
    {
        var lines = debugLines.Lines;
        if (lines.Length == 0)
        {
            return;
        }

        Rlgl.Begin(DrawMode.Lines);
        foreach (var line in lines)
        {
            if (line.DepthTest != depthTested)
            {
                continue;
            }

            var (r, g, b, a) = line.Color.ToBytes();
            Rlgl.Color4ub(r, g, b, a);
            Vertex(line.Start);
            Vertex(line.End);
        }

        Rlgl.End();
    }

    internal static void Vertex(Vector3 world)
    {
        var v = GlFrame.ToGl(world);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private void DrawWorldTexts(EngineCamera camera, RenderRegistry registry, int x, int y, int width, int height)
    {
        var aspect = width / (float)height;
        for (var i = 0; i < registry.Texts.Count; i++)
        {
            var text = registry.Texts[i];
            if (text.Space != TextSpace.World || text.Text.Length == 0 || text.RectTransform != null)
            {
                continue;
            }

            var p = camera.WorldToViewport(text.SceneObject.Position, aspect);
            if (p.Z < camera.NearClip || p.X < 0 || p.X > 1 || p.Y < 0 || p.Y > 1)
            {
                continue;
            }

            DrawText(text, new Vector2(x + (p.X * width), y + (p.Y * height)));
        }
    }

    private void DrawScreenTexts(RenderRegistry registry)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        for (var i = 0; i < registry.Texts.Count; i++)
        {
            var text = registry.Texts[i];
            // Texts with a rectangle belong to the interface, which draws them itself.
            if (text.Space == TextSpace.Screen && text.Text.Length > 0 && text.RectTransform == null)
            {
                DrawText(text, new Vector2(text.ScreenPosition.X * w, text.ScreenPosition.Y * h));
            }
        }
    }

    // The volumes' mix as one pass over the whole window: the tint, then the vignette as gradients in from each edge.
    private static void DrawPostProcess(PostProcessMix mix)
    {
        if (mix.IsEmpty)
        {
            return;
        }

        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        if (mix.Tint.A > 0f)
        {
            Raylib.DrawRectangle(0, 0, w, h, GlFrame.ToRaylib(mix.Tint));
        }

        if (mix.Vignette > 0f)
        {
            var edge = GlFrame.ToRaylib(mix.VignetteColor with { A = mix.Vignette });
            var none = GlFrame.ToRaylib(mix.VignetteColor with { A = 0f });
            var bandX = (int)(w * 0.3f);
            var bandY = (int)(h * 0.3f);
            Raylib.DrawRectangleGradientH(0, 0, bandX, h, edge, none);
            Raylib.DrawRectangleGradientH(w - bandX, 0, bandX, h, none, edge);
            Raylib.DrawRectangleGradientV(0, 0, w, bandY, edge, none);
            Raylib.DrawRectangleGradientV(0, h - bandY, w, bandY, none, edge);
        }
    }

    private void DrawText(TextElement text, Vector2 at)
    {
        var size = MathF.Max(1f, text.FontSize * Raylib.GetScreenHeight() / ReferenceHeight);
        var font = FontFor(text.Font) ?? Raylib.GetFontDefault();
        var spacing = size / 10f;
        var measured = Raylib.MeasureTextEx(font, text.Text, size, spacing);
        var x = text.Alignment switch
        {
            TextAlignment.Center => at.X - (measured.X * 0.5f),
            TextAlignment.Right => at.X - measured.X,
            _ => at.X,
        };
        Raylib.DrawTextEx(font, text.Text, new Vector2(MathF.Round(x), MathF.Round(at.Y)), size, spacing, GlFrame.ToRaylib(text.Color));
    }

    // Raylib bakes only ASCII by default; the shipped languages need Latin-1 and Cyrillic too.
    private static readonly int[] GlyphSet =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x100 - 0xA0),
        .. Enumerable.Range(0x400, 0x500 - 0x400),
        0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2026, 0x20BD,
    ];

    private Font? FontFor(string name)
    {
        if (name.Length == 0)
        {
            return null;
        }

        if (_fonts.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Font? font = null;
        var path = Path.Combine(_fontFolder, name + ".ttf");
        if (!SceneLibrary.IsValidName(name) || !File.Exists(path))
        {
            Log.Warning($"[render] No font '{name}' in {_fontFolder}; drawing with the default font");
        }
        else
        {
            var loaded = Raylib.LoadFontEx(path, 64, GlyphSet, GlyphSet.Length);
            if (loaded.Texture.Id != 0)
            {
                font = loaded;
            }
            else
            {
                Log.Warning($"[render] Font '{path}' could not be loaded; drawing with the default font");
            }
        }

        _fonts[name] = font;
        return font;
    }

    private void Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }

            if (!Raylib.ExportImage(image, path))
            {
                CaptureError = $"Screenshot '{path}' could not be written";
            }
            else
            {
                CaptureError = null;
                Log.Info($"[render] Screenshot written to {path}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            CaptureError = $"Screenshot '{path}' could not be written: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
