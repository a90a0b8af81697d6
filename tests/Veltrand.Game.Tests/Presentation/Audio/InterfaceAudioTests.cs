/*
 * Tests the interface click and the garage music on a sound bank built in code, without audio
 * files. Both sounds are constant-valued clips, so a test can judge playback from the number of
 * playing sounds or from a single rendered sample. The scene drives the components, and the
 * interface system is built on its loop and manager, so Dispose releases the interface first and
 * the scene after it.
 */
using System.Numerics;
using Veltrand.Engine.Audio;
using Veltrand.Engine.UI;
using Veltrand.Presentation.Audio;

namespace Veltrand.Game.Tests.Presentation.Audio;

public sealed class InterfaceAudioTests : IDisposable
{
    private readonly AudioEngine _audio;
    private readonly PresentationScene _scene;
    private readonly UiSystem _ui;

    public InterfaceAudioTests()
    {
        var tone = SoundClip.FromSamples("tone", [.. Enumerable.Repeat(0.5f, 480)], 48000);
        var loop = SoundClip.FromSamples("loop", [.. Enumerable.Repeat(0.25f, 4800)], 48000);
        _audio = new AudioEngine(SoundBank.Create(
            [SoundSubSystem.MusicBus, SoundSubSystem.UiBus],
            [
                new SoundEventDescription("event:/ui/click", SoundSubSystem.UiBus, [], [new SoundLayer(tone, false, 1f, [], [])]),
                new SoundEventDescription("event:/music/garage", SoundSubSystem.MusicBus, [], [new SoundLayer(loop, true, 1f, [], [])]) { FadeOut = 0.5f },
            ]));
        _scene = new PresentationScene(_audio);
        _ui = new UiSystem(_scene.Loop, _scene.Manager) { Events = { UseMouse = false } };
    }

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
    }

    [Fact]
    public void ATouchThatSelectsAnotherObjectClicksOnceAndTouchingItAgainClicksAgain()
    {
        _scene.Add<UIAudio>((_, _) => { }, c => c.click = "event:/ui/click");
        var button = _scene.Scene.CreateObject("button");
        var clicks = 0;

        void Frame()
        {
            var before = _audio.PlayingCount;
            _scene.Frame();
            clicks += _audio.PlayingCount > before ? 1 : 0;
            // The click lasts 480 samples. Rendering 1000 stereo frames lets it run out, so the
            // playing count is back down before the next Frame and another click shows as a rise.
            _audio.Render(new float[2000]);
        }

        // A press on empty interface clears the selection; the button is selected once the touch is down.
        _ui.Events.SetPointer(1, new Vector2(10, 10), true);
        Frame();
        Assert.Equal(0, clicks);

        _ui.Events.SetSelected(button);
        Frame();
        Frame();
        Assert.Equal(1, clicks);

        _ui.Events.RemovePointer(1);
        Frame();
        _ui.Events.SetPointer(1, new Vector2(10, 10), true);
        Frame();
        _ui.Events.SetSelected(button);
        Frame();
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void ALocalInterfaceAudioStaysQuiet()
    {
        _scene.Add<UIAudio>((_, _) => { }, c =>
        {
            c.click = "event:/ui/click";
            c.local = true;
        });
        _ui.Events.SetSelected(_scene.Scene.CreateObject("button"));
        _ui.Events.SetPointer(1, Vector2.Zero, true);
        _scene.Frame();
        Assert.Equal(0, _audio.PlayingCount);
    }

    [Fact]
    public void GarageMusicStartsOnEnableAndFadesOutOnDisable()
    {
        var garage = _scene.Add<GarageAudio>((_, _) => { }, c => c.music = "event:/music/garage");
        var first = garage.musicInstance;
        Assert.Equal(PlaybackState.Playing, first.State);

        garage.Enabled = false;
        var block = new float[24000];
        _audio.Render(block);
        // The block holds 12000 stereo frames, 0.25 s at 48000 Hz, which is half of the 0.5 s
        // fade: 0.25 × 0.5 = 0.125. Index ^2 is the first channel of the last frame. The second
        // block reaches the end of the fade.
        Assert.Equal(0.125f, block[^2], 4);
        _audio.Render(block);
        Assert.Equal(0f, block[^2]);

        garage.Enabled = true;
        // Enabling again creates a new instance instead of reviving the faded one, so a handle
        // kept from before no longer refers to the current music.
        Assert.NotEqual(first, garage.musicInstance);
        Assert.Equal(PlaybackState.Playing, garage.musicInstance.State);
    }
}
