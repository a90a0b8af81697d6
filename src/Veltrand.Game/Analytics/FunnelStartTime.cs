using Veltrand.Core;
using Veltrand.Engine.Application;
using Veltrand.Engine.Scenes;

namespace Veltrand.Analytics;

/// <summary>The boot scene's first step: play time starts counting, and the game funnel reports the launch and the preloading screen.</summary>
public sealed class FunnelStartTime : Component
{
    private IApplicationLifecycle? _lifecycle;

    [Inject]
    public void Inject(IApplicationLifecycle lifecycle) => _lifecycle = lifecycle;

    protected override void Start()
    {
        if (_lifecycle == null)
        {
            return;
        }

        FunnelState.StartTimeCount(_lifecycle);
        FunnelState.Game.SendFunnelEvent(1, 1);
        FunnelState.Game.SendFunnelEvent(1, 2);
    }
}
