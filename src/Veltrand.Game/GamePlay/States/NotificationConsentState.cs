/*
 * Entering starts a task nobody awaits: it asks the manager for permission, then requests the next
 * default state unless the exit token was cancelled meanwhile.
 */
using Veltrand.Core;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay.States;

/// <summary>Asks for the notification permission, then moves on whatever the answer; a failing request counts as an answer.</summary>
public class NotificationConsentState : GameState
{
    private NotificationManager? _notifications;

    [Inject]
    public void Inject(NotificationManager? notifications = null) => _notifications = notifications;

    protected override void OnEnter() => RequestPermissionAsync(ExitCancellationToken).Forget();

    private async Task RequestPermissionAsync(CancellationToken exit)
    {
        Log.Info("[NotificationConsentState] Start requesting notification permission");
        try
        {
            // Without a manager nothing is awaited, so the next state is requested inside OnEnter
            // itself.
            if (_notifications != null)
            {
                await _notifications.RequestNotificationPermission();
            }
        }
        catch (Exception e)
        {
            Log.Warning("[NotificationConsentState] permission request failed: " + e.Message);
        }

        // The request is not given the token and can finish after the state was left; its late
        // answer must not move the flow.
        if (!exit.IsCancellationRequested)
        {
            RequestNextDefaultGameState();
        }
    }
}
