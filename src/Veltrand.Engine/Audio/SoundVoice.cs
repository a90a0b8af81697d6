/*
 * Turns one sound event into interleaved stereo samples, block by block, as its bus's mixer pulls
 * them. Start rewinds the clip readers and arms the first block; each Read then seeks the
 * parameters, works out the spatial gains, and adds every unfinished layer into the buffer with
 * its own gain and pitch. Handles and the engine steer it between blocks through targets, volume,
 * position and pause, and Read picks the new values up at its next block. Read itself ends the
 * sound once all layers run out or the fade reaches zero.
 */
using System.Numerics;
using NAudio.Dsp;
using NAudio.Wave;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Audio;

/// <summary>
/// The playing state behind one <see cref="SoundEventInstance"/>: a reader per clip, the parameter values, the place
/// in the world, the stop fade. Pooled per event by its engine; <see cref="Generation"/> grows each time it is
/// reused, so handles of its earlier lives go invalid.
/// </summary>
internal sealed class SoundVoice : ISampleProvider
{
    /// <summary>
    /// Limits of the source samples consumed per output frame, whatever the pitch curves give.
    /// </summary>
    private const double MinIncrement = 1.0 / 64;
    private const double MaxIncrement = 8.0;

    private readonly AudioEngine _engine;
    private readonly InterpolatingSampleReader[] _readers;
    /// <summary>
    /// Shares its index with Description.Layers, as do the readers and the last gains.
    /// </summary>
    private readonly bool[] _ended;
    /// <summary>
    /// Gains at the end of the previous block, where the next block's ramp begins.
    /// </summary>
    private readonly float[] _lastLeft;
    private readonly float[] _lastRight;
    /// <summary>
    /// True from Start until one block is rendered: gains and parameters then jump to their
    /// targets, not glide from the previous play.
    /// </summary>
    private bool _firstBlock;
    private float _fade = 1f;

    public SoundVoice(AudioEngine engine, SoundEventDescription description, AudioBus bus)
    {
        _engine = engine;
        Description = description;
        Bus = bus;
        var layers = description.Layers;
        _readers = new InterpolatingSampleReader[layers.Count];
        for (var i = 0; i < layers.Count; i++)
        {
            _readers[i] = new InterpolatingSampleReader(Source(layers[i])) { Quality = InterpolationQuality.Linear };
        }

        _ended = new bool[layers.Count];
        _lastLeft = new float[layers.Count];
        _lastRight = new float[layers.Count];
        Values = new float[description.Parameters.Count];
        Targets = new float[description.Parameters.Count];
        ResetParameters();
    }

    public AudioEngine Owner => _engine;

    public SoundEventDescription Description { get; }

    public AudioBus Bus { get; }

    public int Generation { get; set; } = 1;

    public PlaybackState State { get; private set; }

    public bool Paused { get; set; }

    public bool Released { get; set; }

    /// <summary>In its bus's mixer (from a start until the mixer drops it).</summary>
    public bool InMixer { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>The values the curves read now.</summary>
    public float[] Values { get; }

    /// <summary>The values last set; <see cref="Values"/> seek them at each parameter's speed.</summary>
    public float[] Targets { get; }

    /// <summary>World space.</summary>
    public Vector3 Position { get; set; }

    /// <summary>World space, m/s.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>An object the voice follows each frame; null for none.</summary>
    public SceneObject? Attached { get; set; }

    public WaveFormat WaveFormat => Bus.WaveFormat;

    /// <summary>
    /// Rewinds each layer and restores the fade to 1, so a restart in the middle of a fade-out
    /// plays at full level. Parameters, volume and position keep what was set before.
    /// </summary>
    public void Start()
    {
        for (var i = 0; i < _readers.Length; i++)
        {
            _readers[i].Reset(Source(Description.Layers[i]));
            _ended[i] = false;
        }

        _fade = 1f;
        _firstBlock = true;
        State = PlaybackState.Playing;
    }

    public void Stop(StopMode mode)
    {
        if (State == PlaybackState.Stopped)
        {
            return;
        }

        // Stopping is entered only with a FadeOut above 0, which Read divides by.
        State = mode == StopMode.Immediate || Description.FadeOut <= 0f ? PlaybackState.Stopped : PlaybackState.Stopping;
    }

    /// <summary>Back to a fresh voice for a new owner.</summary>
    public void Recycle()
    {
        // Handles compare this number with their own, so those of the earlier life fail their
        // check from here on. Readers, fade and last gains are left to Start.
        Generation++;
        State = PlaybackState.Stopped;
        Paused = false;
        Released = false;
        Volume = 1f;
        Position = default;
        Velocity = default;
        Attached = null;
        ResetParameters();
    }

    public int Read(Span<float> buffer)
    {
        buffer.Clear();
        if (State == PlaybackState.Stopped)
        {
            return 0;
        }

        if (Paused)
        {
            // A full block of silence, since 0 would read as the end. Readers, seeks and the fade
            // stand still meanwhile.
            return buffer.Length;
        }

        var frames = buffer.Length / 2;
        var rate = WaveFormat.SampleRate;
        var seconds = frames / (float)rate;
        SeekParameters(seconds);
        var (left, right) = Spatial();
        var fadeStart = _fade;
        if (State == PlaybackState.Stopping)
        {
            // With a FadeOut of 0.5 s and blocks of 0.01 s, each block takes off 0.02, reaching
            // silence after 50.
            _fade = MathF.Max(0f, _fade - (seconds / Description.FadeOut));
        }

        var fadeEnd = _fade;
        var mono = _engine.Scratch(frames);
        var playing = 0;
        var layers = Description.Layers;
        for (var l = 0; l < layers.Count; l++)
        {
            if (_ended[l])
            {
                continue;
            }

            var layer = layers[l];
            var gain = layer.Gain * Volume * Description.Volume * Product(layer.VolumeCurves, 1f);
            // A 22050 Hz clip on a 44100 Hz bus at pitch 1 advances 0.5 samples a frame.
            var increment = Math.Clamp(layer.Clip.SampleRate / (double)rate * Product(layer.PitchCurves, 1f), MinIncrement, MaxIncrement);
            var read = _readers[l].Read(mono, increment);
            if (read < frames)
            {
                // The scratch block is reused by each layer, so the unread tail would otherwise
                // replay old samples.
                mono[read..].Clear();
                _ended[l] = true;
            }
            else
            {
                playing++;
            }

            var targetLeft = gain * left;
            var targetRight = gain * right;
            var startLeft = _firstBlock ? targetLeft : _lastLeft[l];
            var startRight = _firstBlock ? targetRight : _lastRight[l];
            _lastLeft[l] = targetLeft;
            _lastRight[l] = targetRight;
            for (var i = 0; i < frames; i++)
            {
                // Runs up to exactly 1 on the last frame (0.25, 0.5, 0.75, 1 for four frames), so
                // the next block starts at the gain this one ended on and no step is heard.
                var t = (i + 1) / (float)frames;
                var fade = fadeStart + ((fadeEnd - fadeStart) * t);
                var s = mono[i] * fade;
                buffer[2 * i] += s * (startLeft + ((targetLeft - startLeft) * t));
                buffer[(2 * i) + 1] += s * (startRight + ((targetRight - startRight) * t));
            }
        }

        _firstBlock = false;
        if (playing == 0 || fadeEnd <= 0f)
        {
            // The block is written; the next read returns nothing and the mixer lets the voice go.
            State = PlaybackState.Stopped;
        }

        return buffer.Length;
    }

    private static SampleSource Source(SoundLayer layer) => layer.Loop ? layer.Clip.Looped : layer.Clip.Once;

    private float Product(IReadOnlyList<ParameterCurve> curves, float value)
    {
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            // A curve names its input by index into Values; with no curves the product stays at
            // the given value.
            value *= curve.Evaluate(Values[curve.Parameter]);
        }

        return value;
    }

    /// <summary>
    /// Moves once per block: at speed 2 and 0.01 s a value goes from 0 toward 1 by 0.02, and lands
    /// on the target when that is nearer than a step.
    /// </summary>
    private void SeekParameters(float seconds)
    {
        var parameters = Description.Parameters;
        for (var i = 0; i < Values.Length; i++)
        {
            var speed = parameters[i].SeekSpeed;
            var target = Targets[i];
            if (speed <= 0f || _firstBlock)
            {
                Values[i] = target;
                continue;
            }

            var step = speed * seconds;
            var delta = target - Values[i];
            Values[i] = MathF.Abs(delta) <= step ? target : Values[i] + MathF.CopySign(step, delta);
        }
    }

    // Equal-power panning from the listener's right; full level at the centre of both channels.
    private (float Left, float Right) Spatial()
    {
        if (!Description.Spatial)
        {
            return (1f, 1f);
        }

        var listener = _engine.Listener;
        var offset = Position - listener.Position;
        var distance = offset.Length();
        var min = Description.MinDistance;
        var max = Description.MaxDistance;
        if (distance >= max)
        {
            return (0f, 0f);
        }

        var attenuation = distance <= min ? 1f : min / distance;
        // A source on top of the listener has no direction and is centred. The clamp keeps
        // rounding from pushing a square root below zero.
        var pan = distance > 1e-4f ? Math.Clamp(Vector3.Dot(offset / distance, listener.Right), -1f, 1f) : 0f;
        // Squares of the two gains add up to 2 at full attenuation: pan 0 gives 1 and 1, pan 1
        // gives 0 and about 1.414.
        return (attenuation * MathF.Sqrt(1f - pan), attenuation * MathF.Sqrt(1f + pan));
    }

    private void ResetParameters()
    {
        var parameters = Description.Parameters;
        for (var i = 0; i < Values.Length; i++)
        {
            Values[i] = parameters[i].Default;
            Targets[i] = parameters[i].Default;
        }
    }
}
