/*
 * Turns loading-status, start-up-error and readiness events into log lines: injection subscribes
 * one handler for each, and the component's destruction ends them together.
 */
using Veltrand.Core;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.ContentSystem;

/// <summary>The boot scene's record of the loading bar: each status, a start-up error and the readiness, logged.</summary>
public sealed class BootStatusLog : Component
{
    /// <summary>
    /// Gathers what each Subscribe call returns through +=; a handler added without it would not be
    /// released by OnDestroy.
    /// </summary>
    private Subscriptions _subscriptions;

    [Inject]
    public void Inject(IGameEventListener listener)
    {
        _subscriptions += listener.Subscribe<LoadingStatusChangeGameEvent>(e => Log.Info($"[boot] {e.Status}"));
        _subscriptions += listener.Subscribe<InitializationErrorGameEvent>(e => Log.Error($"[boot] start-up failed: {e.Message}"));
        _subscriptions += listener.Subscribe<ServicesAreReadyGameEvent>(_ => Log.Info("[boot] services are ready"));
    }

    protected override void OnDestroy() => _subscriptions.Dispose();
}
