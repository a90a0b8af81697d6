/*
 * Builds the fixture that the quality and reflection tests share, and takes it down again. The
 * constructor stores the index if one is given and fills the controller's presets, but leaves
 * Initialize to the test, so that objects can be registered or presets changed first. Tests then
 * drive time through Frames and read results from Pipeline, Stored or the host's scenes.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.Quality;

namespace Veltrand.Game.Tests.Experimental.Quality;

/// <summary>
/// A headless host with its main-thread scheduler, in-memory preferences and a quality controller over five
/// presets told apart by their render scale (0.5 + index / 10); frames of 1/60 s.
/// </summary>
public sealed class QualityRig : IDisposable
{
    private readonly IDisposable _mainThread;

    public QualityRig(int? stored = null, Action<int, QualityPreset>? edit = null)
    {
        Host = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);
        _mainThread = Host.Scheduler.Install();
        Scene = Host.Scenes.CreateScene("test");
        // With null the key is never written, so Stored reads null until something saves a preset.
        if (stored is { } index)
        {
            Preferences.SetInt(QualityController.PresetIndexKey, index);
        }

        Controller = new QualityController(Host.Scenes, Preferences);
        for (var i = 0; i < 5; i++)
        {
            var preset = new QualityPreset { RenderScale = 0.5f + (i / 10f), QualityIndex = i };
            // Runs after the defaults are set, so an edit may override them, the render scale
            // included.
            edit?.Invoke(i, preset);
            Controller.Presets.Add(preset);
        }
    }

    public GameHost Host { get; }

    public Scene Scene { get; }

    /// <summary>
    /// Initialized before the constructor body runs, which already writes to it.
    /// </summary>
    public DevicePreferences Preferences { get; } = new(null);

    public QualityController Controller { get; }

    public RenderSettings Pipeline => Host.Scenes.Rendering.Settings;

    public int? Stored => Preferences.HasKey(QualityController.PresetIndexKey) ? Preferences.GetInt(QualityController.PresetIndexKey) : null;

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame(1.0 / 60);
        }
    }

    /// <summary>
    /// Takes things down in reverse order of creation: the controller before the host whose scenes
    /// it was given, and the scheduler's installation last.
    /// </summary>
    public void Dispose()
    {
        Controller.Dispose();
        Host.Dispose();
        _mainThread.Dispose();
    }
}
