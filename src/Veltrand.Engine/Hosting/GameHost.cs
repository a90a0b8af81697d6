using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Hosting;

/// <summary>
/// The pieces of a running game that do not depend on the platform: the frame loop, the scenes, input polled in
/// the input phase (raw, and as the devices input actions read), the debug lines (started each frame in the input phase, before anything draws), the
/// main-thread task scheduler (pumped in the main-thread-work phase, its clock following the loop's time scale) and
/// a renderer called after each frame. The window's focus, as the input backend reports it, goes to
/// <see cref="Lifecycle"/> each frame; <see cref="Quit"/> announces the quit there. The desktop program makes one with the window's backends, or with the null ones when
/// headless; tests and benchmarks make one with the null ones. Main thread only.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly IDisposable _inputRegistration;
    private readonly IDisposable _pumpRegistration;
    private readonly IDisposable _debugGuiRegistration;
    private bool _disposed;
    private bool _quitRequested;

    /// <summary>
    /// A host with the null backends unless given; <paramref name="work"/> says where the scenes run work off the frame
    /// (the thread pool unless given; headless runs and tests give inline); <paramref name="sensors"/> are the motion
    /// sensors (none unless given); <paramref name="audio"/> plays the scenes' sounds (none unless given) into
    /// <paramref name="audioBackend"/> (the null backend unless given), which the host disposes.
    /// </summary>
    public GameHost(SceneLibrary library, IInputBackend? input = null, IRenderer? renderer = null, DebugLines? debugLines = null, BackgroundWork? work = null, IDeviceSensors? sensors = null, AudioEngine? audio = null, IAudioBackend? audioBackend = null)
    {
        Audio = audio ?? AudioEngine.Silent();
        AudioBackend = audioBackend ?? new NullAudioBackend();
        Loop = new FrameLoop();
        Scenes = new SceneManager(Loop, library) { Work = work ?? BackgroundWork.ThreadPool };
        Input = new InputState(input ?? new NullInputBackend());
        Devices = new InputDevices(Input, sensors);
        Scenes.InputDevices = Devices;
        Scenes.Lifecycle = Lifecycle;
        Scenes.Audio = Audio;
        Renderer = renderer ?? new NullRenderer();
        Scenes.Rendering.SupportsTwoChannelHalfFloatTextures = Renderer.SupportsTwoChannelHalfFloatTextures;
        DebugLines = debugLines ?? DebugLines.Shared;
        Scheduler = new FrameScheduler();
        Ui = new UiSystem(Loop, Scenes, Input);
        _inputRegistration = Loop.Register(FramePhase.Input, BeginFrame, int.MinValue);
        _pumpRegistration = Scheduler.AttachTo(Loop);
        DebugGui = DebugGui.Of(Scenes);
        DebugGui.Fonts = Ui.Fonts;
        _debugGuiRegistration = Loop.Register(FramePhase.EndOfFrame, () => DebugGui.Run(Input, Ui.ScreenSize), UiSystem.LayoutOrder + 1);
    }

    /// <summary>
    /// Frame waits, delays and queued main-thread work; made on the thread that makes the host, which must be the
    /// thread that runs the frames. Call <see cref="FrameScheduler.Install"/> to make it the one behind
    /// <see cref="MainThread"/>.
    /// </summary>
    public FrameScheduler Scheduler { get; }

    public FrameLoop Loop { get; }

    public GameTime Time => Loop.Time;

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    /// <summary>The devices input actions read, updated from <see cref="Input"/> right after each poll; the scenes read these too.</summary>
    public InputDevices Devices { get; }

    public IRenderer Renderer { get; }

    /// <summary>The sound of the scenes; mixed after each frame into <see cref="AudioBackend"/>.</summary>
    public AudioEngine Audio { get; }

    public IAudioBackend AudioBackend { get; }

    /// <summary>The interface: events first in each update, layout and the draw list after the end-of-frame destruction.</summary>
    public UiSystem Ui { get; }

    public DebugLines DebugLines { get; }

    /// <summary>The developers' immediate-mode interface, run after the interface's layout in each frame.</summary>
    public DebugGui DebugGui { get; }

    /// <summary>Focus and quit notifications for the services.</summary>
    public ApplicationLifecycle Lifecycle { get; } = new();

    /// <summary>True once <see cref="Quit"/> was called or the game asked to stop; the program draws one last frame and stops.</summary>
    public bool QuitRequested => _quitRequested || Lifecycle.QuitRequested;

    /// <summary>Asks the program to stop and announces the quit to <see cref="Lifecycle"/>'s listeners (once).</summary>
    public void Quit()
    {
        _quitRequested = true;
        Lifecycle.NotifyQuit();
    }

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/> real time, mixes its sound, then draws it.</summary>
    public void RunFrame(double unscaledSeconds)
    {
        Loop.RunFrame(unscaledSeconds);
        Audio.Update(unscaledSeconds);
        AudioBackend.Pump(Audio, unscaledSeconds);
        Renderer.Render(Scenes, DebugLines);
    }

    /// <summary>
    /// Unloads every scene, then runs once more the main-thread work that queued (the cancelled waits of the objects
    /// just destroyed), so it still runs on the main thread. A second call does nothing.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Loop.Stop();
        _inputRegistration.Dispose();
        _pumpRegistration.Dispose();
        _debugGuiRegistration.Dispose();
        Scenes.Dispose();
        Ui.Dispose();
        Scheduler.Context.Pump();
        AudioBackend.Dispose();
    }

    private void BeginFrame()
    {
        DebugLines.BeginFrame(Loop.Time.UnscaledTime);
        Input.Poll();
        Devices.Update();
        if (Input.HasFocus != Lifecycle.HasFocus)
        {
            // Only on a change: the notification itself allocates, and a steady frame must not.
            Lifecycle.NotifyFocus(Input.HasFocus);
        }
    }
}
