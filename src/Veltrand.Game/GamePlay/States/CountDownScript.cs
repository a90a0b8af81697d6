using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.VisualScripting;

namespace Veltrand.GamePlay.States;

/// <summary>
/// The countdown state's enter script: "3", "2", "1" in the race text popup one second apart, counting only while
/// the game is not paused, then it finishes (its description moves the state on to the race).
/// </summary>
public sealed class CountDownScript : FlowScript
{
    public const int From = 3;

    private readonly GamePauseService _pause;

    public CountDownScript(GamePauseService pause) => _pause = pause;

    protected override void OnStart() => RunAsync().Forget();

    private async Task RunAsync()
    {
        var clock = MainThread.Scheduler.Clock;
        var shown = From;
        VisualScriptNodes.OpenRaceTextPopup(this, From.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var counted = TimeSpan.Zero;
        try
        {
            while (IsRunning)
            {
                await MainThread.NextFrame(Cancellation);
                if (!_pause.IsPaused)
                {
                    counted += clock.UnscaledDeltaTime;
                }

                var next = From - (int)counted.TotalSeconds;
                if (next <= 0)
                {
                    Finish();
                    return;
                }

                if (next != shown)
                {
                    shown = next;
                    VisualScriptNodes.OpenRaceTextPopup(this, next.ToString(System.Globalization.CultureInfo.InvariantCulture));
                }
            }
        }
        catch (OperationCanceledException) when (Cancellation.IsCancellationRequested)
        {
            // The state exited first.
        }
    }
}
