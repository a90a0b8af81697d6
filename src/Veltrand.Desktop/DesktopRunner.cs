using Veltrand.Desktop.Input;
using Veltrand.Desktop.Rendering;
using Veltrand.Desktop.Windowing;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;

namespace Veltrand.Desktop;

/// <summary>Runs the game with the window's backends, or headless with the null ones; nothing else differs.</summary>
public static class DesktopRunner
{
    /// <summary>A headless frame lasts exactly one fixed step, so a run of N frames is the same on every machine.</summary>
    public const double HeadlessFrameSeconds = 1.0 / GameTime.FixedStepsPerSecond;

    /// <summary>Longest real frame the loop is told about: a stall (a dragged window) must not become one huge step.</summary>
    public const double MaxFrameSeconds = 0.25;

    public static int Run(ProgramOptions options)
    {
        var content = DataFolders.Detect().ReadOnly;
        var library = new SceneLibrary(Path.Combine(content, "scenes"));
        return options.Headless ? RunHeadless(options, library) : RunWindowed(options, library, Path.Combine(content, "fonts"));
    }

    private static int RunHeadless(ProgramOptions options, SceneLibrary library)
    {
        using var host = new GameHost(library);
        using var mainThread = host.Scheduler.Install();
        Log.Info($"[host] Headless, scene '{options.Scene}'");
        host.Scenes.LoadScene(options.Scene);
        for (var frame = 0; (options.Frames == null || frame < options.Frames) && !host.QuitRequested; frame++)
        {
            host.RunFrame(HeadlessFrameSeconds);
        }

        host.Quit();
        return 0;
    }

    private static int RunWindowed(ProgramOptions options, SceneLibrary library, string fontFolder)
    {
        using var window = RaylibWindow.Open(1280, 720, "Veltrand");
        var renderer = new RaylibRenderer(fontFolder);
        using var host = new GameHost(library, new RaylibInputBackend(), renderer);
        using var mainThread = host.Scheduler.Install();
        host.Scenes.LoadScene(options.Scene);
        var frames = 0;
        while (true)
        {
            var last = (options.Frames is { } limit && frames + 1 >= limit) || window.CloseRequested || host.QuitRequested;
            if (last && options.Screenshot != null)
            {
                renderer.CaptureNextFrame(options.Screenshot);
            }

            host.RunFrame(Math.Min(window.FrameSeconds, MaxFrameSeconds));
            frames++;
            if (last)
            {
                break;
            }
        }

        host.Quit();
        renderer.Dispose();
        if (renderer.CaptureError is { } error)
        {
            Log.Error($"[host] {error}");
            return 1;
        }

        return 0;
    }
}
