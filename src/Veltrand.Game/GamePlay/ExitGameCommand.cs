/*
 * Forwards a quit request from the scene to the injected application lifecycle.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Quits the application; bound to an interface control in the scenes.</summary>
public sealed class ExitGameCommand : Component
{
    private IApplicationLifecycle? _lifecycle;

    [Inject]
    public void Inject(IApplicationLifecycle lifecycle) => _lifecycle = lifecycle;

    public void ExitGame()
    {
        // Without injection there is nothing to ask, so the call logs a warning and returns
        // instead of throwing.
        if (_lifecycle == null)
        {
            Log.Warning($"[scene] {this}: no application to quit (not injected)");
            return;
        }

        _lifecycle.RequestQuit();
    }
}
