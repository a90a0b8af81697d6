/*
 * Builds small sound banks in memory and reads rendered audio back, so a mixer test can work out
 * its expected sample by hand. Clips go into layers, layers into events, and the mixer holds the
 * events on a fixed set of three buses. Rendering returns interleaved stereo, left then right,
 * which the sample helpers rely on.
 */
using Veltrand.Engine.Audio;

namespace Veltrand.Engine.Tests.Audio;

/// <summary>Small banks made in code: a constant clip shows a gain as a sample value.</summary>
internal static class AudioTestBanks
{
    public const int Rate = 48000;

    public static SoundClip Constant(float value = 0.5f, int samples = 4800) => SoundClip.FromSamples("constant", Enumerable.Repeat(value, samples).ToArray(), Rate);

    /// <summary>
    /// The sample count is seconds times rate with any fraction cut off, and the amplitude peaks at
    /// 0.5.
    /// </summary>
    public static SoundClip Sine(float hertz, float seconds = 1f, int rate = Rate) =>
        SoundClip.FromSamples("sine", Enumerable.Range(0, (int)(seconds * rate)).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * hertz * i / rate)).ToArray(), rate);

    public static SoundLayer Layer(SoundClip clip, bool loop = true, float gain = 1f, ParameterCurve[]? volume = null, ParameterCurve[]? pitch = null) =>
        new(clip, loop, gain, volume ?? [], pitch ?? []);

    public static SoundEventDescription Event(string path, string bus, SoundLayer[] layers, SoundParameterDescription[]? parameters = null, bool spatial = false, float fadeOut = 0f, float min = 1f, float max = 100f) =>
        new(path, bus, parameters ?? [], layers) { Spatial = spatial, FadeOut = fadeOut, MinDistance = min, MaxDistance = max };

    public static AudioEngine Mixer(params SoundEventDescription[] events) => new(SoundBank.Create(["bus:/MUSIC", "bus:/UI", "bus:/SFX"], events), Rate);

    /// <summary>Renders <paramref name="frames"/> stereo frames.</summary>
    public static float[] Render(this AudioEngine engine, int frames = 800)
    {
        // Two floats per frame, so the default 800 frames make 1600 samples: 1/60 s at 48000 Hz.
        var buffer = new float[frames * 2];
        engine.Render(buffer);
        return buffer;
    }

    public static float LastLeft(this float[] stereo) => stereo[^2];

    public static float LastRight(this float[] stereo) => stereo[^1];

    public static float Peak(this float[] stereo) => stereo.Max(MathF.Abs);
}
