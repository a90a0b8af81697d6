using Raylib_cs;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Desktop.Audio;

/// <summary>
/// Plays the mix through the sound device as one Raylib stream of 32-bit float stereo: after each frame it refills
/// every buffer the device has finished with. The mix is rendered on the main thread. Without a device the
/// program warns once and runs silent (<see cref="NullAudioBackend"/>).
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private const int BufferFrames = 2048;

    // A stall must not make the mixer catch up for ever; the device plays silence over the gap instead.
    private const int MaxRefillsPerFrame = 4;

    private readonly AudioStream _stream;
    private readonly float[] _buffer = new float[BufferFrames * 2];
    private readonly AudioCapture? _capture;

    private RaylibAudioBackend(AudioStream stream, AudioCapture? capture)
    {
        _stream = stream;
        _capture = capture;
    }

    /// <summary>The device's backend, or the null one (one warning) when there is no sound device.</summary>
    public static IAudioBackend Open(AudioEngine engine, AudioCapture? capture)
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warning("[audio] No audio device: the game runs silent");
            return new NullAudioBackend(capture);
        }

        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream((uint)engine.SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        return new RaylibAudioBackend(stream, capture);
    }

    public unsafe void Pump(AudioEngine engine, double frameSeconds)
    {
        for (var i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            engine.Render(_buffer);
            _capture?.Write(_buffer);
            fixed (float* data = _buffer)
            {
                Raylib.UpdateAudioStream(_stream, data, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
        _capture?.Dispose();
    }
}
