using NAudio.Dsp;
using NAudio.Wave;
using Veltrand.Core;

namespace Veltrand.Tools.Sounds;

/// <summary>
/// The building blocks of our sounds: seeded noise, tones whose cycles fit a loop exactly, envelopes and NAudio's
/// filters, written as 16-bit mono WAV at <see cref="Rate"/>. Everything is a function of its seed.
/// </summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>White noise in [-1, 1).</summary>
    public static float[] Noise(int samples, ref XorShiftRandom random)
    {
        var noise = new float[samples];
        for (var i = 0; i < noise.Length; i++)
        {
            noise[i] = random.NextFloat(-1f, 1f);
        }

        return noise;
    }

    /// <summary>
    /// <paramref name="signal"/> through <paramref name="filter"/>, as a loop: the filter first runs over the loop's
    /// last second, so its end flows into its start.
    /// </summary>
    public static float[] FilterLoop(float[] signal, BiQuadFilter filter)
    {
        var warm = Math.Min(signal.Length, Rate);
        for (var i = signal.Length - warm; i < signal.Length; i++)
        {
            filter.Transform(signal[i]);
        }

        var output = new float[signal.Length];
        for (var i = 0; i < signal.Length; i++)
        {
            output[i] = filter.Transform(signal[i]);
        }

        return output;
    }

    public static float[] Filter(float[] signal, BiQuadFilter filter)
    {
        var output = new float[signal.Length];
        for (var i = 0; i < signal.Length; i++)
        {
            output[i] = filter.Transform(signal[i]);
        }

        return output;
    }

    /// <summary>The nearest frequency with a whole number of <paramref name="multiple"/>-cycle groups in <paramref name="seconds"/>, so a loop of that length is seamless.</summary>
    public static double FitLoop(double hertz, double seconds, int multiple = 1) => Math.Max(1, Math.Round(hertz * seconds / multiple)) * multiple / seconds;

    /// <summary>Adds <paramref name="amplitude"/> · sin(2π f t + phase) to <paramref name="into"/> from sample <paramref name="start"/> on.</summary>
    public static void AddSine(float[] into, double hertz, double amplitude, double phase = 0, int start = 0)
    {
        for (var i = start; i < into.Length; i++)
        {
            into[i] += (float)(amplitude * Math.Sin((2 * Math.PI * hertz * (i - start) / Rate) + phase));
        }
    }

    public static void Mix(float[] into, float[] add, double gain, int offset = 0)
    {
        for (var i = 0; i < add.Length && offset + i < into.Length; i++)
        {
            if (offset + i >= 0)
            {
                into[offset + i] += (float)(add[i] * gain);
            }
        }
    }

    /// <summary>e^(-t / <paramref name="seconds"/>) applied from sample 0.</summary>
    public static float[] Decay(float[] signal, double seconds)
    {
        for (var i = 0; i < signal.Length; i++)
        {
            signal[i] *= (float)Math.Exp(-i / (seconds * Rate));
        }

        return signal;
    }

    /// <summary>Short linear ramps in and out, so a one-shot starts and ends at zero.</summary>
    public static float[] Edges(float[] signal, double seconds = 0.004)
    {
        var n = Math.Min(Samples(seconds), signal.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            signal[i] *= g;
            signal[^(i + 1)] *= g;
        }

        return signal;
    }

    /// <summary>Scales to a peak of <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] signal, double peak)
    {
        var max = 0f;
        foreach (var s in signal)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            var g = (float)(peak / max);
            for (var i = 0; i < signal.Length; i++)
            {
                signal[i] *= g;
            }
        }

        return signal;
    }

    public static byte[] ToWav(float[] signal)
    {
        using var stream = new MemoryStream();
        using (var writer = new WaveFileWriter(stream, new WaveFormat(Rate, 16, 1)))
        {
            writer.WriteSamples(signal, 0, signal.Length);
        }

        return stream.ToArray();
    }
}
