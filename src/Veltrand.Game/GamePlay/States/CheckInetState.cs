using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.GamePlay.States;

/// <summary>
/// Waits until the content server answers again after a failing step detected a disconnect; skipped while the
/// internet is known to be accessible. The probe is the connectivity service's own: this state starts none.
/// </summary>
public class CheckInetState : GameState
{
    private CheckInetAccessService? _inet;

    [Inject]
    public void Inject(CheckInetAccessService inet) => _inet = inet;

    public override GameState? GetDelegate() => _inet is { IsInternetAccessible: true } ? GetNextDefaultDelegate() : this;

    protected override void OnEnter()
    {
        SubscribeDuringTheState<InternetAccessChangedGameEvent>(e =>
        {
            if (e.InetAccessible)
            {
                RequestNextDefaultGameState();
            }
        });

        // The request was resolved a frame ago: a probe that succeeded in between sent its event before this
        // state listened, and waiting for another would wait for ever.
        if (_inet is { IsInternetAccessible: true })
        {
            RequestNextDefaultGameState();
        }
    }
}
