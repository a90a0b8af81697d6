/*
 * Checks the sound switches against a real audio engine driven by hand. Each test gets a new
 * engine with three buses and one click event on the interface bus; the sound subsystem shares
 * that engine and a frame loop. Fades move only when `Frames` runs the loop, so a test picks the
 * moment it reads the effects bus.
 */
using Veltrand.Core;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Hosting;
using Veltrand.Presentation.Audio;

namespace Veltrand.Game.Tests.Presentation.Audio;

public class SoundSubSystemTests
{
    private readonly FrameLoop _loop = new();
    private readonly AudioEngine _audio;
    private readonly SoundSubSystem _sound;

    public SoundSubSystemTests()
    {
        var click = SoundClip.FromSamples("click", [0.5f, 0.5f, 0.5f], 48000);
        _audio = new AudioEngine(SoundBank.Create(
            [SoundSubSystem.MusicBus, SoundSubSystem.UiBus, SoundSubSystem.SfxBus],
            [new SoundEventDescription("event:/ui/click", SoundSubSystem.UiBus, [], [new SoundLayer(click, false, 1f, [], [])])]));
        _sound = new SoundSubSystem(_audio, _loop);
    }

    private AudioBus Sfx => _audio.GetBus(SoundSubSystem.SfxBus)!;

    [Fact]
    public void SwitchingRaceEffectsOffFadesTheBusFromWhereItIsOverTheFadeTimeThenMutesIt()
    {
        Sfx.Volume = 0.5f;
        _sound.RaceSfxSoundOn = false;
        Frames(30);

        // Half of the one-second in-out cubic fade: half of the way from 0.5 down.
        Assert.Equal(0.25f, Sfx.Volume, 3);
        Assert.False(Sfx.Mute);
        // 30 + 31 frames make 61, one more than the 60 of a one-second fade, so rounding in the
        // summed 1/60 steps can't leave it unfinished.
        Frames(31);
        Assert.Equal(0f, Sfx.Volume);
        Assert.True(Sfx.Mute);
        Assert.False(_sound.RaceSfxSoundOn);
    }

    [Fact]
    public void SwitchingBackOnWithinTheFadeUnmutesAtOnceAndFadesUpFromWhereItGotNeverMuted()
    {
        _sound.RaceSfxSoundOn = false;
        Frames(30);
        var reached = Sfx.Volume;
        _sound.RaceSfxSoundOn = true;
        Assert.False(Sfx.Mute);
        Frames(1);
        // The lower bound catches a fade that restarts from silence instead of from the volume
        // reached.
        Assert.InRange(Sfx.Volume, reached, 1f);

        Frames(120);
        Assert.Equal(1f, Sfx.Volume);
        Assert.False(Sfx.Mute);
    }

    [Fact]
    public void WithoutAFrameLoopAFadeIsDoneAtOnce()
    {
        var sound = new SoundSubSystem(_audio);
        sound.RaceSfxSoundOn = false;
        Assert.Equal((0f, true), (Sfx.Volume, Sfx.Mute));
    }

    [Fact]
    public void SettingTheSameValueDoesNothing()
    {
        _sound.RaceSfxSoundOn = true;
        Frames(30);
        Assert.Equal((1f, false), (Sfx.Volume, Sfx.Mute));
    }

    [Fact]
    public void MusicAndInterfaceSwitchesMuteTheirBuses()
    {
        // A new subsystem reports music off while its bus is not muted, so the switch can't be
        // read as the inverse of `Mute`.
        Assert.False(_sound.MusicOn);
        Assert.False(_audio.GetBus(SoundSubSystem.MusicBus)!.Mute);

        _sound.MusicOn = false;
        _sound.UISoundOn = false;
        Assert.True(_audio.GetBus(SoundSubSystem.MusicBus)!.Mute);
        Assert.False(_sound.UISoundOn);

        _sound.MusicOn = true;
        _sound.UISoundOn = true;
        Assert.True(_sound.MusicOn);
        Assert.False(_audio.GetBus(SoundSubSystem.MusicBus)!.Mute);
        Assert.True(_sound.UISoundOn);
    }

    [Fact]
    public void InterfaceSoundsPlayOnceAndThePausedEngineIsSilent()
    {
        _sound.PlaySound(new UiSoundData { Sound = "event:/ui/click" });
        Assert.Equal(1, _audio.PlayingCount);

        _sound.PauseSoundEngine();
        Assert.True(_audio.IsMixerSuspended);
        var block = new float[200];
        _audio.Render(block);
        Assert.All(block, s => Assert.Equal(0f, s));

        _sound.ResumeSoundEngine();
        _audio.Render(block);
        // The click is three samples long, far shorter than the 200-value block. Hearing 0.5 at
        // the start shows that the suspended render was silent without using the clip up.
        Assert.Equal(0.5f, block[0]);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            _loop.RunFrame(1.0 / 60);
        }
    }
}
