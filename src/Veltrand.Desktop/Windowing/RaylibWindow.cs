using Raylib_cs;

namespace Veltrand.Desktop.Windowing;

/// <summary>The one native window. Open it once on the main thread; disposing it closes it.</summary>
public sealed class RaylibWindow : IDisposable
{
    /// <summary>Frames per second the window paces itself to when no scene asks for another cap.</summary>
    public const int DefaultFrameCap = 60;

    private bool _open;

    private RaylibWindow() => _open = true;

    /// <summary>True once the user asked to close the window (its close button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The drawable area in pixels.</summary>
    public System.Numerics.Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>How long the last frame took in real seconds (0 before the first).</summary>
    public double FrameSeconds => Raylib.GetFrameTime();

    /// <summary>Opens the window; uncapped (<c>capped</c> false): no vertical sync and no frame-rate cap, for measuring.</summary>
    /// <exception cref="InvalidOperationException">No window could be opened (no display or no OpenGL).</exception>
    public static RaylibWindow Open(int width, int height, string title, bool capped = true)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(capped ? ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Cannot open the window: no display or no OpenGL 3.3 driver (on Linux: X11 and Mesa libraries)");
        }

        Raylib.SetWindowMinSize(320, 180);

        // Escape belongs to the game (Back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(capped ? DefaultFrameCap : 0);
        return new RaylibWindow();
    }

    /// <summary>
    /// The interface the window draws through. OpenGL reports no video memory without a vendor extension Raylib
    /// does not reach, so the memory reads 0.
    /// </summary>
    public static Engine.Rendering.RendererInfo Info() => new(
        Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl21 => Engine.Rendering.GraphicsInterface.OpenGL21,
            GlVersion.OpenGl33 => Engine.Rendering.GraphicsInterface.OpenGL33,
            GlVersion.OpenGl43 => Engine.Rendering.GraphicsInterface.OpenGL43,
            GlVersion.OpenGlEs20 => Engine.Rendering.GraphicsInterface.OpenGLES2,
            _ => Engine.Rendering.GraphicsInterface.None,
        },
        0);

    /// <summary>Paces the frames to <paramref name="framesPerSecond"/> (0: as fast as they come).</summary>
    public static void SetFrameCap(int framesPerSecond) => Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));

    /// <summary>Presents a cleared frame and nothing else: the window's own share of a frame. Returns the milliseconds spent presenting.</summary>
    public static double PresentBlank()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        var present = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        return System.Diagnostics.Stopwatch.GetElapsedTime(present).TotalMilliseconds;
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.CloseWindow();
        }
    }
}
