using System.Numerics;
using Veltrand.Core;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Tweens;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Presentation.Audio;

/// <summary>
/// The game's side of the mixer: mutes the music and interface buses, fades the race-effects bus over
/// <see cref="SoundSettings.FadeTime"/> (in-out cubic, on unscaled time, so a paused game still fades), plays interface
/// sounds, pauses and resumes everything. One per application; main thread only.
/// </summary>
public sealed class SoundSubSystem : ISoundSubSystem
{
    public const string MusicBus = "bus:/MUSIC";
    public const string UiBus = "bus:/UI";
    public const string SfxBus = "bus:/SFX";

    private readonly AudioEngine _audio;
    private readonly FrameLoop? _loop;
    private bool _isMusicOn;
    private bool _isRaceSfxOn = true;
    private Tween? _raceSfxTween;

    /// <summary>Over the host's mixer and frame loop; a container without a host (a tool's session) gives neither: no sound, and a fade is done at once.</summary>
    public SoundSubSystem(AudioEngine? audio = null, FrameLoop? loop = null)
    {
        _audio = audio ?? AudioEngine.Silent();
        _loop = loop;
    }

    public bool MusicOn
    {
        get => _isMusicOn;
        set
        {
            _isMusicOn = value;
            SetBusMute(MusicBus, !value);
        }
    }

    public bool UISoundOn
    {
        get => _audio.GetBus(UiBus) is not { Mute: true };
        set => SetBusMute(UiBus, !value);
    }

    public bool RaceSfxSoundOn
    {
        get => _isRaceSfxOn;
        set
        {
            if (value == _isRaceSfxOn)
            {
                return;
            }

            _isRaceSfxOn = value;

            // A fade still running stops where it is; its mute, if it was fading down, never comes.
            _raceSfxTween?.Kill();
            var from = GetBusVolume(SfxBus);
            var to = value ? 1f : 0f;
            var fade = SoundSettings.Instance?.FadeTime ?? 1f;
            _raceSfxTween = new ValueTween(fade, t => SetBusVolume(SfxBus, from + ((to - from) * t))).SetEase(Ease.InOutCubic);
            if (value)
            {
                SetBusMute(SfxBus, false);
            }
            else
            {
                _raceSfxTween.OnComplete(() => SetBusMute(SfxBus, true));
            }

            if (_loop is null)
            {
                _raceSfxTween.Kill(complete: true);
                return;
            }

            TweenRunner.Of(_loop).Start(_raceSfxTween);
        }
    }

    /// <summary>The volume of the bus at <paramref name="path"/>; 0 when the bank has no such bus.</summary>
    public float GetBusVolume(string path) => _audio.GetBus(path)?.Volume ?? 0f;

    public void SetBusVolume(string path, float volume)
    {
        if (_audio.GetBus(path) is { } bus)
        {
            bus.Volume = volume;
        }
    }

    public void PlaySound(UiSoundData? sound)
    {
        var path = sound?.Sound ?? SoundSettings.Instance?.UiClick ?? string.Empty;
        _audio.PlayOneShot(path, Vector3.Zero);
    }

    public void PauseSoundEngine()
    {
        _audio.PauseAll();
        _audio.SuspendMixer();
    }

    public void ResumeSoundEngine()
    {
        _audio.ResumeAll();
        _audio.ResumeMixer();
    }

    private void SetBusMute(string path, bool mute)
    {
        if (_audio.GetBus(path) is { } bus)
        {
            bus.Mute = mute;
        }
    }
}
