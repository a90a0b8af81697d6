using NAudio.Wave;

namespace Veltrand.Engine.Audio;

/// <summary>
/// Writes the rendered mix to a 16-bit stereo WAV file; the same samples give the same bytes. The file is complete
/// once the capture is disposed. Main thread only.
/// </summary>
public sealed class AudioCapture : IDisposable
{
    private readonly WaveFileWriter _writer;
    private float[] _copy = new float[8192];

    public AudioCapture(string path, int sampleRate)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        FilePath = path;
        _writer = new WaveFileWriter(path, new WaveFormat(sampleRate, 16, 2));
    }

    public string FilePath { get; }

    /// <summary>Frames written so far.</summary>
    public long Frames { get; private set; }

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_copy.Length < stereo.Length)
        {
            _copy = new float[stereo.Length];
        }

        stereo.CopyTo(_copy);
        _writer.WriteSamples(_copy, 0, stereo.Length);
        Frames += stereo.Length / 2;
    }

    public void Dispose() => _writer.Dispose();
}
