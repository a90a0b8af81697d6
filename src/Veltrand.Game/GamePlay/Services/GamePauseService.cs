using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Counted pause tokens: the game is paused while at least one token is held. The first token and the release
/// of the last one each send one <see cref="GamePausedChangedGameEvent"/>. Main thread only.
/// </summary>
public class GamePauseService
{
    private readonly IGameEventSender _eventSender;
    private int _isPaused;

    public GamePauseService(IGameEventSender eventSender)
    {
        _eventSender = eventSender;
    }

    /// <summary>True while a token is held.</summary>
    public bool IsPaused => _isPaused > 0;

    /// <summary>Takes a pause token; the game stays paused until it is disposed. Tokens may be released in any order.</summary>
    public IDisposable Pause() => new PauseToken(this);

    private void Acquire()
    {
        _isPaused++;
        if (_isPaused == 1)
        {
            Send(true);
        }
    }

    private void Release()
    {
        _isPaused--;
        if (_isPaused == 0)
        {
            Send(false);
        }
    }

    private void Send(bool paused) => _eventSender.SendEvent<GamePausedChangedGameEvent>(e => e.Paused = paused);

    /// <summary>One held pause; disposing it twice releases it once.</summary>
    public sealed class PauseToken : IDisposable
    {
        private GamePauseService? _owner;

        internal PauseToken(GamePauseService owner)
        {
            _owner = owner;
            owner.Acquire();
        }

        public void Dispose()
        {
            var owner = _owner;
            if (owner is null)
            {
                Log.Warning("[pause] a pause token was released twice");
                return;
            }

            _owner = null;
            owner.Release();
        }
    }
}
