using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Hosting;

/// <summary>
/// The pieces of a running game that do not depend on the platform: the frame loop, the scenes, input polled in
/// the input phase, the debug lines (started each frame in the input phase, before anything draws) and a renderer
/// called after each frame. The desktop program makes one with the window's backends, or with the null ones when
/// headless; tests and benchmarks make one with the null ones. Main thread only.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly IDisposable _inputRegistration;

    public GameHost(SceneLibrary library, IInputBackend? input = null, IRenderer? renderer = null, DebugLines? debugLines = null)
    {
        Loop = new FrameLoop();
        Scenes = new SceneManager(Loop, library);
        Input = new InputState(input ?? new NullInputBackend());
        Renderer = renderer ?? new NullRenderer();
        DebugLines = debugLines ?? DebugLines.Shared;
        _inputRegistration = Loop.Register(FramePhase.Input, BeginFrame, int.MinValue);
    }

    public FrameLoop Loop { get; }

    public GameTime Time => Loop.Time;

    public SceneManager Scenes { get; }

    public InputState Input { get; }

    public IRenderer Renderer { get; }

    public DebugLines DebugLines { get; }

    /// <summary>Runs one frame of <paramref name="unscaledSeconds"/> real time, then draws it.</summary>
    public void RunFrame(double unscaledSeconds)
    {
        Loop.RunFrame(unscaledSeconds);
        Renderer.Render(Scenes, DebugLines);
    }

    public void Dispose()
    {
        _inputRegistration.Dispose();
        Scenes.Dispose();
    }

    private void BeginFrame()
    {
        DebugLines.BeginFrame(Loop.Time.UnscaledTime);
        Input.Poll();
    }
}
