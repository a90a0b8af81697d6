using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Color = Veltrand.Engine.Rendering.Color;
using EngineCamera = Veltrand.Engine.Rendering.Camera;

namespace Veltrand.Desktop.Rendering;

/// <summary>
/// Draws the scenes through Raylib: the frame's full-screen passes into their render textures, the sun's shadow map, then each live camera in ascending depth into its viewport
/// of a picture at the render scale (cleared with its clear colour or the skybox): the cars mirrored in the road, the
/// meshes of mesh renderers and of the entity views (uploaded once, lit per pixel by the sun, ambient light and fog,
/// <see cref="LitMeshPass"/>), the terrain, particles, rain and debug lines. The picture goes to the window through
/// FXAA and bloom, then world text per camera, the volumes' tint and vignette, the interface, screen text and the
/// debug interface (<see cref="DebugGui"/>). Main thread only, with the window open.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Window height at which a text element's font size is taken as it is.</summary>
    private const float ReferenceHeight = 720f;

    // The realtime reflection's globals, as the scenes name them, and how much of it the paint shows at full intensity.
    private const string RearReflectionGlobal = "_RearReflectionCubemap";
    private const string RealtimeReflectionEnabledGlobal = "_RealtimeReflectionEnabled";
    private const float CarReflection = 0.5f;

    // The baked reflection atlas's globals, as the reflection controller sets them.
    private const string AtlasEnabledGlobal = "_EnableReflectionAtlas";
    private const string AtlasGlobal = "_ReflectionAtlas";
    private const string AtlasLayoutGlobal = "_AtlasColumnsAndRows";
    private const string FirstProbeGlobal = "_FirstProbePositionAndIndex";
    private const string SecondProbeGlobal = "_SecondProbePositionAndIndex";
    private const string FirstBoxGlobal = "_FirstProbeBoundingBoxSizeAndWeight";
    private const string SecondBoxGlobal = "_SecondProbeBoundingBoxSizeAndWeight";

    private readonly List<EngineCamera> _cameras = [];
    private readonly Dictionary<string, Font?> _fonts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Raylib_cs.Texture2D?> _atlases = new(StringComparer.Ordinal);
    private readonly string _fontFolder;
    private readonly string _spriteFolder;
    private readonly string? _shaderFolder;
    private string? _capturePath;
    private bool _warnedNoCamera;

    private readonly UiReplay _ui;
    private readonly UiReplay _debugGui;
    private readonly LitMeshPass _meshes = new();
    private readonly ShadowMap _shadows = new();
    private readonly ScenePicture _picture = new();
    private readonly TerrainDrawing _terrain = new();
    private readonly CubeCaptures _cubes = new();
    private readonly FullScreenPasses _passes;
    private readonly Action _drawCubeFace;
    private RenderRegistry? _capturing;
    private RenderTexture2D _mirror;
    private FrameLighting _lighting;
    private SkyboxMaterial? _sky;
    private bool _rainOn;

    /// <param name="fontFolder">Where named fonts are found ("NAME.ttf").</param>
    /// <param name="spriteFolder">Where the interface's sprites are found ("ui/NAME.png").</param>
    /// <param name="shaderFolder">Where the interface's named shaders and the passes' shaders are found ("NAME.fs").</param>
    public RaylibRenderer(string fontFolder, string spriteFolder, string? shaderFolder = null)
    {
        _fontFolder = fontFolder;
        _spriteFolder = spriteFolder;
        _shaderFolder = shaderFolder;
        _passes = new FullScreenPasses(shaderFolder);
        _ui = new UiReplay(fontFolder, spriteFolder, shaderFolder, _passes.Find);
        _debugGui = new UiReplay(fontFolder, spriteFolder);
        _drawCubeFace = () => DrawMeshes(_capturing!, null);
    }

    /// <summary>OpenGL 3.3 and later have RG16F textures; the window asks for 3.3 core.</summary>
    public bool SupportsTwoChannelHalfFloatTextures => Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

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
        var settings = registry.Settings;
        var environment = registry.Environment;
        var light = environment.Sun is { IsActiveAndEnabled: true } sun ? sun : registry.Lights.Count > 0 ? registry.Lights[0] : null;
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
        _lighting = FrameLighting.From(light, environment, registry.Globals);
        _meshes.BeginFrame(_lighting);
        var main = _cameras.Count > 0 ? _cameras[^1] : null;
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        _sky = environment.Skybox;
        _rainOn = registry.Settings.FeatureNamed(RainEmitter.FeatureName) is not { } rain || rain.IsActive;

        Raylib.BeginDrawing();
        Raylib.ClearBackground(GlFrame.ToRaylib(Background));
        _passes.Draw(registry.PendingFullScreenPasses);
        registry.CompleteFullScreenPasses();
        if (scenes.Ui.System is { PendingCaptures.Count: > 0 } captured)
        {
            DrawInterfaceCaptures(captured);
        }
        if (main is not null && light is not null && settings.MainLightShadowsSupported && light.Shadows != LightShadows.None && settings.ShadowDistance > 0f)
        {
            DrawShadows(registry, light, main, settings);
        }

        DrawCubeCaptures(registry, environment);
        _picture.Begin(w, h, settings.RenderScale, GlFrame.ToRaylib(Background));
        var mirrored = main is not null && registry.Mirrors.Count > 0 && DrawMirror(registry, registry.Mirrors[0], main);
        foreach (var camera in _cameras)
        {
            DrawCamera(camera, registry, light, debugLines, mirrored && camera == main);
        }

        var mix = PostProcessVolume.Mix(registry.Volumes);
        var fxaa = main is not null && main.AntialiasingMode != AntialiasingMode.None;
        _picture.End(w, h, fxaa, mix.BloomIntensity, mix.BloomThreshold);
        foreach (var camera in _cameras)
        {
            var (x, y, width, height) = Pixels(camera.Viewport, w, h);
            if (width > 0 && height > 0)
            {
                DrawWorldTexts(camera, registry, x, y, width, height);
            }
        }

        DrawPostProcess(mix);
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

        // The captures were drawn above and the terrain in the cameras: the requests end with the frame.
        registry.CompleteCubeCaptures();
        registry.CompleteIndirectDraws();
        var present = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        PresentMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(present).TotalMilliseconds;
    }

    public void Dispose()
    {
        _ui.Dispose();
        _debugGui.Dispose();
        _meshes.Dispose();
        _shadows.Dispose();
        _picture.Dispose();
        _terrain.Dispose();
        _cubes.Dispose();
        _passes.Dispose();
        if (_mirror.Id != 0)
        {
            Raylib.UnloadRenderTexture(_mirror);
        }

        foreach (var atlas in _atlases.Values)
        {
            if (atlas is { } a)
            {
                Raylib.UnloadTexture(a);
            }
        }

        foreach (var font in _fonts.Values)
        {
            if (font is { } f)
            {
                Raylib.UnloadFont(f);
            }
        }

        _fonts.Clear();
    }

    private static (int X, int Y, int Width, int Height) Pixels(ViewportRect v, int w, int h)
    {
        var x0 = (int)MathF.Round(Math.Clamp(v.X, 0f, 1f) * w);
        var y0 = (int)MathF.Round(Math.Clamp(v.Y, 0f, 1f) * h);
        var x1 = (int)MathF.Round(Math.Clamp(v.X + v.Width, 0f, 1f) * w);
        var y1 = (int)MathF.Round(Math.Clamp(v.Y + v.Height, 0f, 1f) * h);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // The realtime reflection's faces, seen from its position; the cars' paint then reflects its cube map, or the
    // baked atlas's probes where no realtime reflection runs.
    private void DrawCubeCaptures(RenderRegistry registry, SceneEnvironment environment)
    {
        var requests = registry.PendingCubeCaptures;
        if (requests.Count > 0)
        {
            _capturing = registry;
            _meshes.UseCamera(GlFrame.ToGl(requests[0].Position), Vector2.One, null);
            _cubes.Render(requests, GlFrame.ToRaylib(environment.Skybox?.HorizonColor ?? Background), _drawCubeFace);
            _capturing = null;
        }

        var globals = registry.Globals;
        var on = globals.GetFloat(RealtimeReflectionEnabledGlobal) > 0f;
        var cube = on ? _cubes.Find(globals.GetTexture(RearReflectionGlobal)) : null;
        var strength = CarReflection * environment.ReflectionIntensity;
        if (cube is null && globals.GetFloat(AtlasEnabledGlobal) > 0f && globals.HasVector(FirstProbeGlobal) && Atlas(globals.GetTexture(AtlasGlobal)) is { } atlas)
        {
            // The layout global carries rows first, then columns.
            var layout = globals.GetVector(AtlasLayoutGlobal);
            var probes = new Vector2(globals.GetVector(FirstProbeGlobal).W, globals.GetVector(SecondProbeGlobal).W);
            var weights = new Vector2(globals.GetVector(FirstBoxGlobal).W, globals.GetVector(SecondBoxGlobal).W);
            _meshes.UseReflectionAtlas(atlas, new Vector2(layout.Y, layout.X), probes, weights, strength);
            return;
        }

        _meshes.UseReflection(cube?.Cube, strength);
    }

    // A baked atlas image, loaded once per file.
    private Raylib_cs.Texture2D? Atlas(Texture? texture)
    {
        if (texture is not FileTexture file || file.IsReleased)
        {
            return null;
        }

        if (!_atlases.TryGetValue(file.Path, out var loaded))
        {
            var t = Raylib.LoadTexture(file.Path);
            if (t.Id != 0)
            {
                Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                loaded = t;
            }
            else
            {
                Log.Warning($"[render] The reflection atlas '{file.Path}' could not be loaded");
            }

            _atlases[file.Path] = loaded;
        }

        return loaded;
    }

    private void DrawShadows(RenderRegistry registry, DirectionalLight light, EngineCamera main, RenderSettings settings)
    {
        var distance = settings.ShadowDistance;
        _shadows.Begin(settings.MainLightShadowmapResolution, light.Direction, main.SceneObject.Position, main.SceneObject.Forward, distance);
        _meshes.DepthOnly = true;
        Rlgl.DisableBackfaceCulling();
        DrawMeshes(registry, null);
        Rlgl.EnableBackfaceCulling();
        _meshes.DepthOnly = false;
        _shadows.End();
        var soft = settings.SoftShadowsSupported && light.Shadows == LightShadows.Soft;
        // A texel's depth slope across the covered square, scaled by the preset's depth bias.
        var bias = 0.0015f * Math.Max(0.1f, settings.ShadowDepthBias) * (2048f / Math.Max(64, settings.MainLightShadowmapResolution));
        _meshes.UseShadows(_shadows.Depth, _shadows.LightViewProjection, soft, light.ShadowStrength, Math.Min(bias, 0.02f));
    }

    // The cars seen in the road's plane, drawn with the main camera into the mirror's picture: the road samples it where
    // it lies on screen, so the reflection lands under what it reflects.
    private bool DrawMirror(RenderRegistry registry, PlanarMirror mirror, EngineCamera camera)
    {
        var (_, _, width, height) = Pixels(camera.Viewport, _picture.Width, _picture.Height);
        if (width == 0 || height == 0)
        {
            return false;
        }

        var (mw, mh) = mirror.PixelSize(width, height);
        if (_mirror.Id == 0 || _mirror.Texture.Width != mw || _mirror.Texture.Height != mh)
        {
            if (_mirror.Id != 0)
            {
                Raylib.UnloadRenderTexture(_mirror);
            }

            _mirror = Raylib.LoadRenderTexture(mw, mh);
            Raylib.SetTextureFilter(_mirror.Texture, TextureFilter.Bilinear);
        }

        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_mirror);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        var projection = GlFrame.Projection(camera, width / (float)height);
        var view = GlFrame.View(camera);
        GlFrame.BeginView(0, 0, mw, mh, projection, view);
        Rlgl.DisableBackfaceCulling();
        _meshes.UseCamera(GlFrame.ToGl(camera.SceneObject.Position), new Vector2(mw, mh), null);
        DrawEntityViews(registry, lit: true, shiny: false, Matrix4x4.CreateReflection(new Plane(Vector3.UnitY, -mirror.SceneObject.Position.Y)));

        GlFrame.EndView();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
        _picture.Resume();
        return true;
    }

    private void DrawCamera(EngineCamera camera, RenderRegistry registry, DirectionalLight? light, DebugLines debugLines, bool mirrored)
    {
        var targetWidth = _picture.Width;
        var targetHeight = _picture.Height;
        var (x, y, width, height) = Pixels(camera.Viewport, targetWidth, targetHeight);
        if (width == 0 || height == 0)
        {
            return;
        }

        var aspect = width / (float)height;
        if (camera.Clear)
        {
            Raylib.BeginScissorMode(x, y, width, height);
            Raylib.ClearBackground(GlFrame.ToRaylib(camera.ClearColor));
            if (_sky is { } sky)
            {
                DrawSky(sky, camera, aspect, x, y, width, height);
            }

            Raylib.EndScissorMode();
        }

        var projection = GlFrame.Projection(camera, aspect);
        var view = GlFrame.View(camera);

        GlFrame.BeginView(x, targetHeight - (y + height), width, height, projection, view);

        _meshes.UseCamera(GlFrame.ToGl(camera.SceneObject.Position), new Vector2(targetWidth, targetHeight), mirrored ? _mirror.Texture : null);
        DrawMeshes(registry, camera, light is not null);
        _terrain.Draw(registry, camera, view * projection, _lighting);
        ParticleDrawing.Draw(registry.Particles, camera);
        if (_rainOn)
        {
            DrawRain(registry.Rain);
        }

        DrawLines(debugLines, depthTested: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        DrawLines(debugLines, depthTested: false);
        GlFrame.EndView();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
    }

    // Mesh renderers (culled by the camera's layer distances; none when drawing the shadow map from the light) and the
    // entity views' items.
    private void DrawMeshes(RenderRegistry registry, EngineCamera? camera, bool lit = true)
    {
        for (var i = 0; i < registry.MeshRenderers.Count; i++)
        {
            var renderer = registry.MeshRenderers[i];
            if (renderer.Mesh is { } mesh && (camera is null || !camera.IsCulled(renderer.SceneObject.Layer, renderer.SceneObject.Position)))
            {
                _meshes.Draw(mesh, renderer.SceneObject.LocalToWorld, renderer.Color, lit, renderer.Reflective);
            }
        }

        DrawEntityViews(registry, lit, shiny: true, Matrix4x4.Identity);
    }

    // The entity views' items, each moved by <paramref name="after"/> (the mirror's reflection, or none).
    private void DrawEntityViews(RenderRegistry registry, bool lit, bool shiny, in Matrix4x4 after)
    {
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
                _meshes.Draw(item.Mesh, item.World * after, item.Color, item.Lit && lit, shiny: shiny && item.Lit);
            }
        }
    }

    // The sky behind everything, from the zenith down to the horizon and on to the ground colour, split where the
    // camera's horizon crosses the viewport (cameras do not roll). Overcast skies flatten towards the horizon colour.
    private static void DrawSky(SkyboxMaterial sky, EngineCamera camera, float aspect, int x, int y, int width, int height)
    {
        var o = camera.SceneObject;
        var flat = o.Forward with { Y = 0f };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var far = o.Position + (flat * (camera.FarClip * 0.9f));
        var p = camera.WorldToViewport(far, aspect);
        var horizon = p.Z > 0f ? Math.Clamp((int)(y + (p.Y * height)), y, y + height) : y + height;
        var zenith = Lerp(sky.ZenithColor, sky.HorizonColor, Math.Clamp(sky.Cloudiness, 0f, 1f) * 0.6f);
        if (horizon > y)
        {
            Raylib.DrawRectangleGradientV(x, y, width, horizon - y, GlFrame.ToRaylib(zenith), GlFrame.ToRaylib(sky.HorizonColor));
        }

        if (horizon < y + height)
        {
            Raylib.DrawRectangleGradientV(x, horizon, width, y + height - horizon, GlFrame.ToRaylib(sky.HorizonColor), GlFrame.ToRaylib(sky.GroundColor));
        }

        Rlgl.DrawRenderBatchActive();
    }

    private static Color Lerp(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    // Each streak is a short line slanting a little with the wind, hidden behind what stands in front of it.
    private static void DrawRain(LiveSet<RainEmitter> emitters)
    {
        for (var e = 0; e < emitters.Count; e++)
        {
            var rain = emitters[e];
            var (r, g, b, a) = rain.Color.ToBytes();
            var along = new Vector3(0.08f, 1f, 0.05f) * rain.Length;
            Rlgl.Begin(DrawMode.Lines);
            Rlgl.Color4ub(r, g, b, a);
            for (var i = 0; i < rain.Count; i++)
            {
                var end = rain.StreakEnd(i);
                Vertex(end);
                Vertex(end + along);
            }

            Rlgl.End();
        }

        Rlgl.DrawRenderBatchActive();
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

    // Each capture draws its own list into a render texture of its size, over transparency, and reads it back.
    private unsafe void DrawInterfaceCaptures(Engine.UI.UiSystem ui)
    {
        foreach (var capture in ui.PendingCaptures)
        {
            var target = Raylib.LoadRenderTexture(capture.Width, capture.Height);
            if (target.Id == 0)
            {
                capture.Fail($"no {capture.Width} × {capture.Height} render texture");
                continue;
            }

            try
            {
                using var replay = new UiReplay(_fontFolder, _spriteFolder, _shaderFolder, _passes.Find);
                Raylib.BeginTextureMode(target);
                Raylib.ClearBackground(Raylib_cs.Color.Blank);
                // Colour blends as on the screen; alpha adds up, so the picture is opaque where its widgets are.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                replay.Draw(capture.DrawList, ui, capture.Width, capture.Height);
                Raylib.EndBlendMode();
                Raylib.EndTextureMode();
                var image = Raylib.LoadImageFromTexture(target.Texture);
                try
                {
                    // Render textures keep GL's rows, bottom first.
                    Raylib.ImageFlipVertical(ref image);
                    Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                    var pixels = new byte[capture.Width * capture.Height * 4];
                    new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                    capture.Complete(pixels);
                }
                finally
                {
                    Raylib.UnloadImage(image);
                }
            }
            finally
            {
                Raylib.UnloadRenderTexture(target);
            }
        }

        ui.CompleteCaptures();
    }

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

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
