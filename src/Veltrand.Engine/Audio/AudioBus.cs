using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Veltrand.Engine.Audio;

/// <summary>
/// A group of sounds mixed together (music, interface, race effects) with one volume and a mute switch; the
/// events of a bank name the bus they play on. A muted bus is silent but its sounds go on playing. Main thread only.
/// </summary>
public sealed class AudioBus : ISampleProvider
{
    private readonly MixingSampleProvider _mixer;
    private float _volume = 1f;
    private float _lastGain = 1f;

    internal AudioBus(string path, WaveFormat format)
    {
        Path = path;
        _mixer = new MixingSampleProvider(format) { ReadFully = true };
    }

    public string Path { get; }

    /// <summary>0 or more; 1 is the level the sounds were made at.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public bool Mute { get; set; }

    public WaveFormat WaveFormat => _mixer.WaveFormat;

    internal MixingSampleProvider Mixer => _mixer;

    /// <summary>Mixes the bus's playing sounds into <paramref name="buffer"/>; a volume change ramps over the block.</summary>
    public int Read(Span<float> buffer)
    {
        var count = _mixer.Read(buffer);
        var target = Mute ? 0f : _volume;
        var start = _lastGain;
        _lastGain = target;
        if (start == 1f && target == 1f)
        {
            return count;
        }

        var frames = count / 2;
        for (var i = 0; i < frames; i++)
        {
            var g = start + ((target - start) * (i + 1) / frames);
            buffer[2 * i] *= g;
            buffer[(2 * i) + 1] *= g;
        }

        return count;
    }
}
