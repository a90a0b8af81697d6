/*
 * Runs a mixer through the null backend into a WAV capture, with fixed time steps instead of a
 * sound device. The helper plays one moving spatial tone for 90 frames and returns the file's
 * bytes. The test runs it twice to compare the bytes, then opens one file to check its format and
 * length.
 */
using Veltrand.Engine.Audio;
using Veltrand.Tests.Shared;
using static Veltrand.Engine.Tests.Audio.AudioTestBanks;

namespace Veltrand.Engine.Tests.Audio;

public class NullAudioBackendTests
{
    [Fact]
    public void FixedFramesRenderTheirExactShareAndTheSameRunWritesTheSameBytes()
    {
        using var folder = new TempFolder();
        var first = Capture(Path.Combine(folder.Path, "a.wav"));
        var second = Capture(Path.Combine(folder.Path, "b.wav"));

        Assert.Equal(first, second);

        using var reader = new NAudio.Wave.WaveFileReader(Path.Combine(folder.Path, "a.wav"));
        Assert.Equal((48000, 2, 16), (reader.WaveFormat.SampleRate, reader.WaveFormat.Channels, reader.WaveFormat.BitsPerSample));
        // Each 1/60 s step at 48000 Hz is 800 stereo frames, so 90 steps give 72,000; the reader
        // counts a left and right pair once.
        Assert.Equal(90 * 800, reader.SampleCount);
    }

    private static byte[] Capture(string path)
    {
        var engine = Mixer(Event("event:/tone", "bus:/SFX", [Layer(Sine(300f))], spatial: true));
        using (var backend = new NullAudioBackend(new AudioCapture(path, engine.SampleRate)))
        {
            var tone = engine.CreateInstance("event:/tone");
            tone.Start();
            for (var frame = 0; frame < 90; frame++)
            {
                tone.Set3DAttributes(new System.Numerics.Vector3(frame * 0.1f, 0f, 2f), default);
                engine.Update(1.0 / 60);
                backend.Pump(engine, 1.0 / 60);
            }
        }

        // Read only after the using block has disposed the backend, which ends the capture.
        return File.ReadAllBytes(path);
    }
}
