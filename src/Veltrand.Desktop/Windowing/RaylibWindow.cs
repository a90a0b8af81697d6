using Raylib_cs;

namespace Veltrand.Desktop.Windowing;

/// <summary>The one native window. Open it once on the main thread; disposing it closes it.</summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;

    private RaylibWindow() => _open = true;

    /// <summary>True once the user asked to close the window (its close button).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The drawable area in pixels.</summary>
    public System.Numerics.Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>How long the last frame took in real seconds (0 before the first).</summary>
    public double FrameSeconds => Raylib.GetFrameTime();

    /// <exception cref="InvalidOperationException">No window could be opened (no display or no OpenGL).</exception>
    public static RaylibWindow Open(int width, int height, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("Cannot open the window: no display or no OpenGL 3.3 driver (on Linux: X11 and Mesa libraries)");
        }

        Raylib.SetWindowMinSize(320, 180);

        // Escape belongs to the game (Back), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        return new RaylibWindow();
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
