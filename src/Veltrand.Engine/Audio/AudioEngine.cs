using System.Numerics;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Audio;

/// <summary>
/// Our audio middleware: plays the events of a <see cref="SoundBank"/> as instances with named parameters, mixes
/// them on the bank's buses (NAudio's mixer, resampling clip readers) into interleaved stereo at
/// <see cref="SampleRate"/>, heard from one listener. A backend pulls the mix once per frame through
/// <see cref="Render"/>; the same calls give the same samples. Main thread only, mixing included. Nothing of a
/// steady frame allocates: voices are pooled per event and reused once released and silent.
/// </summary>
public sealed class AudioEngine
{
    public const int DefaultSampleRate = 48000;

    private readonly Dictionary<string, AudioBus> _buses = new(StringComparer.Ordinal);
    private readonly MixingSampleProvider _master;
    private readonly Dictionary<SoundEventDescription, Stack<SoundVoice>> _pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundVoice> _voices = [];
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private float[] _scratch = new float[4096];
    private AudioListener? _listenerObject;

    public AudioEngine(SoundBank bank, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Bank = bank;
        SampleRate = sampleRate;
        Format = WaveFormat.CreateIeeeFloatWaveFormat(sampleRate, 2);
        _master = new MixingSampleProvider(Format) { ReadFully = true };
        foreach (var path in bank.Buses)
        {
            var bus = new AudioBus(path, Format);
            bus.Mixer.MixerInputEnded += OnVoiceEnded;
            _buses.Add(path, bus);
            _master.AddMixerInput(bus);
        }
    }

    /// <summary>An engine with no sounds: what a host without a bank plays.</summary>
    public static AudioEngine Silent() => new(SoundBank.Empty);

    public SoundBank Bank { get; }

    public int SampleRate { get; }

    /// <summary>32-bit float stereo at <see cref="SampleRate"/>.</summary>
    public WaveFormat Format { get; }

    /// <summary>Where the sounds are heard from; follows the enabled <see cref="AudioListener"/> when there is one.</summary>
    public ListenerPose Listener { get; set; } = ListenerPose.Origin;

    /// <summary>True between <see cref="SuspendMixer"/> and <see cref="ResumeMixer"/>: the mix is silence and nothing advances.</summary>
    public bool IsMixerSuspended { get; private set; }

    /// <summary>Instances that are playing or fading out now.</summary>
    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var voice in _voices)
            {
                n += voice.State != PlaybackState.Stopped ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The bus of <paramref name="path"/>, or null when the bank has none.</summary>
    public AudioBus? GetBus(string path) => _buses.GetValueOrDefault(path);

    /// <summary>
    /// A new, stopped instance of the event at <paramref name="path"/>, its parameters at their defaults. An unknown
    /// path gives an invalid instance (every call on it does nothing) and one warning per path.
    /// </summary>
    public SoundEventInstance CreateInstance(string path)
    {
        if (string.IsNullOrEmpty(path) || Bank.Find(path) is not { } description)
        {
            if (!string.IsNullOrEmpty(path) && _warned.Add(path))
            {
                Log.Warning($"[audio] No sound event '{path}' in the bank");
            }

            return default;
        }

        if (!_pools.TryGetValue(description, out var pool))
        {
            pool = new Stack<SoundVoice>();
            _pools.Add(description, pool);
        }

        if (!pool.TryPop(out var voice))
        {
            voice = new SoundVoice(this, description, _buses[description.Bus]);
        }

        _voices.Add(voice);
        return new SoundEventInstance(voice, voice.Generation);
    }

    /// <summary>Starts the event at <paramref name="position"/> and lets it go when it ends.</summary>
    public void PlayOneShot(string path, Vector3 position)
    {
        var instance = CreateInstance(path);
        instance.Set3DAttributes(position, Vector3.Zero);
        instance.Start();
        instance.Release();
    }

    /// <summary>Pauses every instance (they keep their place).</summary>
    public void PauseAll()
    {
        foreach (var voice in _voices)
        {
            voice.Paused = true;
        }
    }

    public void ResumeAll()
    {
        foreach (var voice in _voices)
        {
            voice.Paused = false;
        }
    }

    public void SuspendMixer() => IsMixerSuspended = true;

    public void ResumeMixer() => IsMixerSuspended = false;

    /// <summary>
    /// Once a frame, before the backend renders: instances attached to objects take their positions (and velocities
    /// over <paramref name="frameSeconds"/>), the listener takes its object's.
    /// </summary>
    public void Update(double frameSeconds)
    {
        if (_listenerObject is { } listener)
        {
            var obj = listener.SceneObject;
            Listener = new ListenerPose(obj.Position, obj.Forward, obj.Up);
        }

        var dt = (float)frameSeconds;
        foreach (var voice in _voices)
        {
            if (voice.Attached is not { } attached)
            {
                continue;
            }

            if (attached.IsDestroyed)
            {
                voice.Attached = null;
                continue;
            }

            var position = attached.Position;
            voice.Velocity = dt > 0f ? (position - voice.Position) / dt : Vector3.Zero;
            voice.Position = position;
        }
    }

    /// <summary>Mixes the next <paramref name="stereo"/>.Length / 2 frames (left, right interleaved), clamped to [-1, 1].</summary>
    public void Render(Span<float> stereo)
    {
        if (IsMixerSuspended)
        {
            stereo.Clear();
            return;
        }

        _master.Read(stereo);
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    internal void SetListener(AudioListener listener, bool live)
    {
        if (live)
        {
            _listenerObject = listener;
        }
        else if (_listenerObject == listener)
        {
            _listenerObject = null;
        }
    }

    internal Span<float> Scratch(int frames)
    {
        if (_scratch.Length < frames)
        {
            _scratch = new float[frames];
        }

        return _scratch.AsSpan(0, frames);
    }

    internal void Start(SoundVoice voice)
    {
        voice.Start();
        if (!voice.InMixer)
        {
            voice.InMixer = true;
            voice.Bus.Mixer.AddMixerInput(voice);
        }
    }

    internal void Release(SoundVoice voice)
    {
        voice.Released = true;
        if (!voice.InMixer)
        {
            Recycle(voice);
        }
    }

    private void OnVoiceEnded(object? sender, SampleProviderEventArgs e)
    {
        if (e.SampleProvider is SoundVoice voice)
        {
            voice.InMixer = false;
            if (voice.Released)
            {
                Recycle(voice);
            }
        }
    }

    private void Recycle(SoundVoice voice)
    {
        _voices.Remove(voice);
        voice.Recycle();
        _pools[voice.Description].Push(voice);
    }
}
