/*
 * Adds up frame time until a limit or a key press, then sends IntroFinishedGameEvent, which
 * IntroState answers by requesting its next default state.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.States;

/// <summary>The intro scene's end: after its seconds, or at once on Space, Enter or Escape, it ends the intro (once).</summary>
public sealed class IntroScene : Component
{
    [SerializeField]
    private float _seconds = 3f;

    private IGameEventSender? _events;
    private InputState? _input;
    private float _elapsed;
    private bool _finished;

    [Inject]
    public void Inject(IGameEventSender events, InputState input)
    {
        _events = events;
        _input = input;
    }

    protected override void Update()
    {
        // No time is counted before Inject has supplied the sender, so the full duration runs from
        // then.
        if (_finished || _events == null)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        var skipped = _input != null && (_input.WasPressed(Key.Space) || _input.WasPressed(Key.Enter) || _input.WasPressed(Key.Escape));
        if (skipped || _elapsed >= _seconds)
        {
            // Set before sending, so an Update reached from a handler cannot send again.
            _finished = true;
            _events.SendEmptyEvent<IntroFinishedGameEvent>();
        }
    }
}
