using Veltrand.Desktop.Audio;
using Veltrand.Desktop.Input;
using Veltrand.Desktop.Rendering;
using Veltrand.Desktop.Windowing;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.ContentServer;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.Experimental.Quality;
using Veltrand.GamePlay.States;
using Veltrand.UI.UiScreenShotTool;

namespace Veltrand.Desktop;

/// <summary>Runs the game with the window's backends, or headless with the null ones; nothing else differs.</summary>
public static class DesktopRunner
{
    /// <summary>A headless frame lasts exactly one fixed step, so a run of N frames is the same on every machine.</summary>
    public const double HeadlessFrameSeconds = 1.0 / GameTime.FixedStepsPerSecond;

    /// <summary>Longest real frame the loop is told about: a stall (a dragged window) must not become one huge step.</summary>
    public const double MaxFrameSeconds = 0.25;

    public static int Run(ProgramOptions options) => Run(options, DataFolders.Detect());

    /// <summary>
    /// Runs with the content of <paramref name="folders"/>. A headless or counted run ends at the first run failure
    /// (<see cref="RunFailures"/>) with exit status 1 and the failure as the last line on stderr; an open-ended
    /// windowed run leaves failures to the game's own handling (the panic state).
    /// </summary>
    internal static int Run(ProgramOptions options, DataFolders folders)
    {
        if (options.Screenshot is { } screenshot && CannotWrite(screenshot) is { } problem)
        {
            Console.Error.WriteLine($"Veltrand: --screenshot cannot write '{screenshot}': {problem}");
            return 2;
        }

        if (options.FrameLog is { } frameLog && CannotWrite(frameLog) is { } logProblem)
        {
            Console.Error.WriteLine($"Veltrand: --frame-log cannot write '{frameLog}': {logProblem}");
            return 2;
        }

        if (options.AudioCapture is { } capture && CannotWrite(capture) is { } captureProblem)
        {
            Console.Error.WriteLine($"Veltrand: --audio-capture cannot write '{capture}': {captureProblem}");
            return 2;
        }

        InputScript? script = null;
        if (options.Input is { } inputFile)
        {
            try
            {
                script = InputScript.Parse(File.ReadAllText(inputFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"Veltrand: --input cannot use '{inputFile}': {e.Message}");
                return 2;
            }
        }

        ReflectionBakeCommand? bake = null;
        if (options.BakeReflections is { } tracks && (bake = ReflectionBakeCommand.Resolve(tracks, folders, out var bakeProblem)) == null)
        {
            Console.Error.WriteLine($"Veltrand: {bakeProblem}");
            return 2;
        }

        var contentServer = StartContentServer(ref options, folders);
        try
        {
            return RunWith(options, folders, script, bake);
        }
        finally
        {
            contentServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWith(ProgramOptions options, DataFolders folders, InputScript? script, ReflectionBakeCommand? bake)
    {
        string? failure = null;
        using var failures = options.Headless || options.Frames != null ? RunFailures.Listen(m => failure ??= m) : null;
        var library = new SceneLibrary(Path.Combine(folders.ReadOnly, "scenes"));
        UiScreenShot.Init();
        if (options.ScreenshotFolder is { } shots)
        {
            UiScreenShot.SaveFolder = shots;
        }
        // A script may wait for an object of the scenes the host loads; the host is made after its input.
        GameHost? running = null;
        bool Exists(string path) => running?.Scenes.Find(path) is { ActiveInHierarchy: true };
        var status = options.Headless
            ? RunHeadless(options, library, folders, Overlay(new NullInputBackend(), script, Exists), h => running = h, () => failure != null)
            : RunWindowed(options, library, folders, Overlay(new RaylibInputBackend(), script, Exists), h => running = h, () => failure != null, bake);
        if (failure != null)
        {
            Console.Error.WriteLine($"Veltrand: {failure}");
            return 1;
        }

        return status;
    }

    /// <summary>Why a PNG cannot be written at <paramref name="path"/> (checked before the run, so no run is wasted); null when it can.</summary>
    internal static string? CannotWrite(string path)
    {
        var full = Path.GetFullPath(path);
        var existed = File.Exists(full);
        try
        {
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite))
            {
            }

            if (!existed)
            {
                File.Delete(full);
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The platform a developer scene runs on: the platform services and stores alone (the scene composes its own
    /// world; no state replaces it and no save is touched). The game makes its own in its composition root.
    /// </summary>
    private static PlatformServices? StartDeveloperPlatform(GameHost host, ProgramOptions options, DataFolders folders) =>
        options.Scene == null && options.BakeReflections == null ? null : CompositionRoot.StartPlatform(host, folders);

    /// <summary>Loads the developer scene, or starts the game through its composition root (returned).</summary>
    private static CompositionRoot? StartScene(GameHost host, ProgramOptions options, DataFolders folders)
    {
        if (options.Scene is { } scene)
        {
            host.Scenes.LoadScene(scene);
            return null;
        }

        return CompositionRoot.Start(host, folders, new CompositionRootOptions { Quality = options.Quality, ContentUrl = options.ContentUrl, DeveloperPanel = options.Developer, NoHud = options.NoHud });
    }

    /// <summary>
    /// The embedded content server over "remote/" beside the content, when the game's remote content root is http on
    /// this machine; null when it is elsewhere or cannot start (a taken port is a warning: another server may
    /// serve it). The run's options get the address it took (a port of 0 takes a free one).
    /// </summary>
    internal static ContentServer.ContentServer? StartContentServer(ref ProgramOptions options, DataFolders folders)
    {
        if (options.Scene != null || options.BakeReflections != null)
        {
            return null;
        }

        var url = options.ContentUrl ?? DesignDataStore.Create(folders.DesignData).LoadAll<GameSettings>(["data"]).FirstOrDefault()?.RemoteContentURL;
        if (url == null || !Uri.TryCreate(url, UriKind.Absolute, out var address) || ContentServer.ContentServer.LoopbackAddress(address) == null)
        {
            return null;
        }

        var remote = DataFolders.FindRemoteFolder(folders.ReadOnly);
        try
        {
            var server = ContentServer.ContentServer.StartAsync(new ContentServerOptions { Root = remote, Address = address }).GetAwaiter().GetResult();
            options = options with { ContentUrl = server.BaseAddress.ToString() };
            return server;
        }
        catch (Exception e) when (e is IOException or ArgumentException)
        {
            Log.Warning($"[contentsrv] not serving {remote} at {address}: {e.Message}");
            return null;
        }
    }

    private static IInputBackend Overlay(IInputBackend real, InputScript? script, Func<string, bool> exists) =>
        script == null ? real : new ScriptedOverlayBackend(real, script, exists);

    private static int RunHeadless(ProgramOptions options, SceneLibrary library, DataFolders folders, IInputBackend input, Action<GameHost> started, Func<bool> failed)
    {
        var audio = LoadAudio(folders);
        var capture = options.AudioCapture is { } path ? new AudioCapture(path, audio.SampleRate) : null;
        using var host = new GameHost(library, input, work: BackgroundWork.Inline, sensors: Sensors(options), audio: audio, audioBackend: new NullAudioBackend(capture));
        started(host);
        using var platform = StartDeveloperPlatform(host, options, folders);
        using var quality = platform == null ? null : QualityStartup.Start(host.Scenes, platform.Preferences, options.Quality);
        Log.Info(options.Scene is { } scene ? $"[host] Headless, scene '{scene}'" : "[host] Headless, the game");
        CompositionRoot? root;
        try
        {
            root = StartScene(host, options, folders);
        }
        catch (Exception e) when (options.Scene == null)
        {
            // The game cannot be built (a template or state asset is missing): the reason goes last on stderr.
            Log.Exception($"[host] {e.Message}", e);
            Stop(host);
            Console.Error.WriteLine($"Veltrand: {e.Message}");
            return 1;
        }

        using var game = root;
        var autoPlay = AutoPlayOf(options, game);
        for (var frame = 0; (options.Frames == null || frame < options.Frames) && !host.QuitRequested && !failed() && game?.Failure == null && input is not ScriptedOverlayBackend { Ended: true } && autoPlay?.IsDone != true; frame++)
        {
            autoPlay?.Frame();
            host.RunFrame(HeadlessFrameSeconds);
        }

        Stop(host);
        if (game?.Failure is { } failure)
        {
            // A headless run cannot show the boot or panic screen: the reason goes last on stderr instead.
            Console.Error.WriteLine($"Veltrand: {failure}");
            return 1;
        }

        return 0;
    }

    private static AutoPlay? AutoPlayOf(ProgramOptions options, CompositionRoot? game) =>
        options.AutoPlay is { } races && game != null ? AutoPlay.Start(races, game.Container, options.ManualDrive) : null;

    private static int RunWindowed(ProgramOptions options, SceneLibrary library, DataFolders folders, IInputBackend input, Action<GameHost> started, Func<bool> failed, ReflectionBakeCommand? bakeCommand)
    {
        using var window = RaylibWindow.Open(options.WindowWidth, options.WindowHeight, "Veltrand", capped: options.FrameLog == null);
        var renderer = new RaylibRenderer(Path.Combine(folders.ReadOnly, "fonts"), Path.Combine(folders.ReadOnly, "sprites"), Path.Combine(folders.ReadOnly, "shaders", "ui"));
        var audio = LoadAudio(folders);
        var capture = options.AudioCapture is { } path ? new AudioCapture(path, audio.SampleRate) : null;
        using var host = new GameHost(library, input, renderer, work: options.FixedFrames ? BackgroundWork.Inline : null, sensors: Sensors(options), audio: audio, audioBackend: RaylibAudioBackend.Open(audio, capture));
        started(host);
        host.Scenes.Rendering.Info = RaylibWindow.Info();
        host.Devices.Cursor = new RaylibCursorLock();
        host.Scenes.UrlOpener = new SystemUrlOpener();
        using var platform = StartDeveloperPlatform(host, options, folders);
        using var quality = platform == null ? null : QualityStartup.Start(host.Scenes, platform.Preferences, options.Quality);
        CompositionRoot? game = null;
        var frameLog = options.FrameLog is null ? null : new FrameLog();
        var frameCap = RaylibWindow.DefaultFrameCap;
        var watch = new System.Diagnostics.Stopwatch();
        var sceneLoaded = false;
        AutoPlay? autoPlay = null;
        Experimental.ReflectionBaker.ReflectionBake? bake = null;
        var frames = 0;
        while (true)
        {
            var last = (options.Frames is { } limit && frames + 1 >= limit) || window.CloseRequested || host.QuitRequested || failed() || input is ScriptedOverlayBackend { Ended: true } || autoPlay?.IsDone == true || bake?.IsDone == true;
            if (last && options.Screenshot != null)
            {
                renderer.CaptureNextFrame(options.Screenshot);
            }

            // The scenes' cap (the lobby's 120 while the graphics choice measures), except in measured or fixed runs.
            var target = host.Scenes.Rendering.TargetFrameRate;
            var cap = frameLog is null && !options.FixedFrames && target > 0 ? target : RaylibWindow.DefaultFrameCap;
            if (cap != frameCap)
            {
                frameCap = cap;
                RaylibWindow.SetFrameCap(cap);
            }

            watch.Restart();
            double presenting;
            if (frameLog is not null && FrameLog.IsBare(frames))
            {
                presenting = RaylibWindow.PresentBlank();
            }
            else
            {
                if (!sceneLoaded)
                {
                    sceneLoaded = true;
                    if (bakeCommand is not null)
                    {
                        bake = bakeCommand.Start(host);
                    }
                    else
                    {
                        game = StartScene(host, options, folders);
                        autoPlay = AutoPlayOf(options, game);
                    }
                }

                autoPlay?.Frame();
                host.Ui.ScreenSize = window.Size;
                host.RunFrame(options.FixedFrames ? HeadlessFrameSeconds : Math.Min(window.FrameSeconds, MaxFrameSeconds));
                presenting = renderer.PresentMilliseconds;
            }

            // The work of the frame: what the display's pacing of the swap adds is not the frame's.
            frameLog?.Add(frames, watch.Elapsed.TotalMilliseconds - presenting);
            frames++;
            if (last)
            {
                break;
            }
        }

        Stop(host);
        game?.Dispose();
        renderer.Dispose();
        if (frameLog is not null)
        {
            frameLog.Write(options.FrameLog!);
            Log.Info($"[host] Frame log written to {options.FrameLog}");
        }

        if (renderer.CaptureError is { } error)
        {
            Log.Error($"[host] {error}");
            return 1;
        }

        if (bake is not null && (bake.Failure != null || !bake.IsDone))
        {
            Console.Error.WriteLine($"Veltrand: {bake.Failure ?? "[reflections] the run ended before the bake did; the track being baked wrote nothing"}");
            return 1;
        }

        return 0;
    }

    /// <summary>The sound bank of the content; a content folder without one runs silent (one warning), a broken one throws.</summary>
    private static AudioEngine LoadAudio(DataFolders folders)
    {
        var folder = Path.Combine(folders.ReadOnly, "sounds");
        if (!File.Exists(Path.Combine(folder, SoundBank.FileName)))
        {
            Log.Warning($"[audio] No sound bank in {folder}: the game runs silent");
            return AudioEngine.Silent();
        }

        return new AudioEngine(SoundBank.Load(folder));
    }

    // The desktop has no motion sensors; the developer switch stands in a phone tilted by two keys.
    private static IDeviceSensors Sensors(ProgramOptions options) => options.VirtualTilt ? new VirtualTiltSensors() : new NoDeviceSensors();

    // The quit is announced, then the scenes unload while the log file, the preferences and the main-thread queue
    // still stand; the platform goes after that.
    private static void Stop(GameHost host)
    {
        host.Quit();
        host.Dispose();
    }
}
