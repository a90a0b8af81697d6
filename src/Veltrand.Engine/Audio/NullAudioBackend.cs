namespace Veltrand.Engine.Audio;

/// <summary>
/// No sound device: renders exactly the frame's share of the mix (so fades, one-shots and pauses run as they would
/// be heard) and hands it to the capture when there is one, else drops it. With fixed 1/60 s frames at 48 kHz every
/// frame renders 800 frames, so a run is the same samples on every machine.
/// </summary>
public sealed class NullAudioBackend(AudioCapture? capture = null) : IAudioBackend
{
    private const int Block = 2048;

    private readonly float[] _buffer = new float[Block * 2];
    private double _owed;

    public AudioCapture? Capture { get; } = capture;

    public void Pump(AudioEngine engine, double frameSeconds)
    {
        if (!double.IsFinite(frameSeconds) || frameSeconds <= 0)
        {
            return;
        }

        _owed += frameSeconds * engine.SampleRate;
        var frames = (long)Math.Floor(_owed + 1e-6);
        _owed -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, Block);
            var span = _buffer.AsSpan(0, n * 2);
            engine.Render(span);
            Capture?.Write(span);
            frames -= n;
        }
    }

    public void Dispose() => Capture?.Dispose();
}
