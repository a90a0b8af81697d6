/*
 * Checks how GameSoundService turns game events and its own switches into settings on the sound
 * subsystem. The tests send state, pause and mute events through the broker, and Recorder stands
 * in for the subsystem so that the outcome can be read back. Race effects need three things at
 * once: sound on, a countdown or race state active, and no pause.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Presentation.Audio;

namespace Veltrand.Game.Tests.GamePlay.Services;

public sealed class GameSoundServiceTests : IDisposable
{
    private readonly IGameEventSender _bus;
    private readonly GameEventBroker _broker = new();
    private readonly Recorder _sound = new();
    private readonly GameSoundService _service;

    public GameSoundServiceTests()
    {
        _bus = _broker;
        _service = new GameSoundService(_sound, _broker);
    }

    public void Dispose() => _service.Dispose();

    [Fact]
    public void WithSoundOffNoInterfaceSoundPlaysAndRaceEffectsStayOffInARace()
    {
        _service.SoundOn = false;
        Activate(new CountDownState());

        // A null sound is enough, since Recorder stores whatever reaches it and only the number of
        // calls matters.
        _service.PlaySound(null);

        Assert.Empty(_sound.Played);
        Assert.False(_sound.RaceSfxSoundOn);
        Assert.False(_sound.UISoundOn);

        // Sound on during a running, unpaused race: race effects at once.
        _service.SoundOn = true;
        // No new state event was sent, so the service must have remembered the race that began
        // while sound was off.
        Assert.True(_sound.RaceSfxSoundOn);
        _service.PlaySound(null);
        Assert.Single(_sound.Played);
    }

    [Fact]
    public void RaceEffectsRunFromTheCountdownUntilTheRaceStateIsLeftAndNotWhilePaused()
    {
        _service.SoundOn = true;
        // Sound alone is not enough; no race state is active yet.
        Assert.False(_sound.RaceSfxSoundOn);
        Activate(new CountDownState());
        Assert.True(_sound.RaceSfxSoundOn);

        Pause(true);
        Assert.False(_sound.RaceSfxSoundOn);
        Pause(false);
        Assert.True(_sound.RaceSfxSoundOn);

        // Leaving the countdown and entering the race are separate events, and each carries a new
        // state object, so the service cannot depend on getting the same instance back.
        Deactivate(new CountDownState());
        Activate(new RaceState());
        Assert.True(_sound.RaceSfxSoundOn);
        Deactivate(new RaceState());
        Assert.False(_sound.RaceSfxSoundOn);
    }

    [Fact]
    public void ATemporaryMutePausesTheEngineAndItsEndResumesIt()
    {
        _bus.SendEvent<GameTempMuteGameEvent>(e => e.Mute = true);
        _bus.SendEvent<GameTempMuteGameEvent>(e => e.Mute = false);
        // Checks order as well as count: one pause, then one resume.
        Assert.Equal(["pause", "resume"], _sound.Calls);
    }

    [Fact]
    public void TheMusicSwitchGoesThroughAndDisposalLeavesTheInterfaceBusAsTheSoundSwitch()
    {
        _service.MusicOn = true;
        Assert.True(_service.MusicOn);
        _service.SoundOn = true;
        // Changes the bus behind the service's back while SoundOn stays true, so the value read
        // after disposal can only have been written by Dispose.
        _sound.UISoundOn = false;

        // The class's own Dispose disposes the service again after the test, so a second call must
        // do no harm.
        _service.Dispose();
        Assert.True(_sound.UISoundOn);

        // No more listening after disposal.
        Activate(new CountDownState());
        // Sound is still switched on, so a subscription left alive would make this true.
        Assert.False(_sound.RaceSfxSoundOn);
    }

    private void Activate(GameState state) => _bus.SendEvent<GameStateActivatedGameEvent>(e => e.NewGameState = state);

    private void Deactivate(GameState state) => _bus.SendEvent<GameStateDeactivatedGameEvent>(e => e.GameState = state);

    private void Pause(bool paused) => _bus.SendEvent<GamePausedChangedGameEvent>(e => e.Paused = paused);

    private sealed class Recorder : ISoundSubSystem
    {
        public List<UiSoundData?> Played { get; } = [];

        public List<string> Calls { get; } = [];

        public bool MusicOn { get; set; }

        public bool UISoundOn { get; set; }

        public bool RaceSfxSoundOn { get; set; }

        public void PlaySound(UiSoundData? sound) => Played.Add(sound);

        public void PauseSoundEngine() => Calls.Add("pause");

        public void ResumeSoundEngine() => Calls.Add("resume");
    }
}
