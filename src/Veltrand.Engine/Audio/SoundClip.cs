using NAudio.Dsp;
using NAudio.Wave;

namespace Veltrand.Engine.Audio;

/// <summary>One WAV file of a bank, read once into mono samples at the file's own rate.</summary>
public sealed class SoundClip
{
    private SoundClip(string name, float[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Once = new SampleSource(samples, sampleRate, LoopMode.None);
        Looped = new SampleSource(samples, sampleRate, LoopMode.Continuous);
    }

    /// <summary>The file's path relative to the bank folder, with '/'.</summary>
    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    internal SampleSource Once { get; }

    internal SampleSource Looped { get; }

    /// <summary>Reads a PCM or float WAV file of any channel count, averaging the channels.</summary>
    /// <exception cref="InvalidDataException">Not a WAV file NAudio can read, or empty.</exception>
    public static SoundClip Read(string path, string name)
    {
        try
        {
            using var reader = new WaveFileReader(path);
            var provider = reader.ToSampleProvider();
            var channels = provider.WaveFormat.Channels;
            var frames = new List<float>((int)Math.Min(reader.SampleCount, int.MaxValue));
            var block = new float[4096 * channels];
            int read;
            while ((read = provider.Read(block)) > 0)
            {
                for (var i = 0; i + channels <= read; i += channels)
                {
                    var sum = 0f;
                    for (var c = 0; c < channels; c++)
                    {
                        sum += block[i + c];
                    }

                    frames.Add(sum / channels);
                }
            }

            if (frames.Count == 0)
            {
                throw new InvalidDataException("the file holds no samples");
            }

            return new SoundClip(name, [.. frames], provider.WaveFormat.SampleRate);
        }
        catch (Exception e) when (e is FormatException or ArgumentException or EndOfStreamException)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    /// <summary>A clip from samples in memory (tests, tools).</summary>
    public static SoundClip FromSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfZero(samples.Length);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        return new SoundClip(name, samples, sampleRate);
    }
}
