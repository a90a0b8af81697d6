/*
 * Forwards a quit request to the application lifecycle it was injected with, or only logs a
 * warning when there is none.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.ContentSystem;

/// <summary>Quits the application; the notice scene's quit button calls it.</summary>
public sealed class Exit : Component
{
    /// <summary>
    /// Null until Inject runs, so TerminateApplication tests it before use.
    /// </summary>
    private IApplicationLifecycle? _lifecycle;

    [Inject]
    public void Inject(IApplicationLifecycle lifecycle) => _lifecycle = lifecycle;

    public void TerminateApplication()
    {
        if (_lifecycle == null)
        {
            Log.Warning($"[scene] {this}: no application to quit (not injected)");
            return;
        }

        _lifecycle.RequestQuit();
    }
}
