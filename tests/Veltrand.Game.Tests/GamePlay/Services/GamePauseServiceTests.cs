/*
 * Pausing is held by tokens: GamePauseService stays paused until the last one is disposed, and it
 * sends an event only when the state changes.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

public sealed class GamePauseServiceTests
{
    private readonly GameEventBroker _broker = new();
    private readonly List<bool> _events = [];

    public GamePauseServiceTests() => _broker.Subscribe<GamePausedChangedGameEvent>(e => _events.Add(e.Paused));

    [Fact]
    public void Overlapping_tokens_make_one_paused_stretch_with_one_event_at_each_end()
    {
        var pause = new GamePauseService(_broker);
        var first = pause.Pause();
        var second = pause.Pause();
        first.Dispose();
        Assert.True(pause.IsPaused);
        second.Dispose();
        Assert.False(pause.IsPaused);
        Assert.Equal([true, false], _events);
    }

    [Fact]
    public void Disposing_a_token_twice_releases_it_once()
    {
        var pause = new GamePauseService(_broker);
        var held = pause.Pause();
        var twice = pause.Pause();
        twice.Dispose();
        // Two tokens are out, so a bare counter would fall from 2 to 0 here and end the pause
        // while held is still undisposed.
        twice.Dispose();
        Assert.True(pause.IsPaused);
        held.Dispose();
        Assert.Equal([true, false], _events);
    }
}
