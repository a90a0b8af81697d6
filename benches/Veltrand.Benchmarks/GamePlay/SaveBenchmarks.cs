using System.Text;
using BenchmarkDotNet.Attributes;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.Benchmarks.GamePlay;

/// <summary>
/// Saving a profile with 20 cars (building the document, encoding and checking it, the atomic write) against
/// the raw write, flush and rename of the same bytes, which every durable save pays anyway.
/// </summary>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private MetaSaveFixture _fixture = null!;
    private byte[] _bytes = [];
    private string _raw = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new MetaSaveFixture();
        _bytes = Encoding.ASCII.GetBytes(SaveFileFormat.Encode(_fixture.Save.BuildDocument(), MetaSaveFixture.Integrity));
        _raw = Path.Combine(_fixture.Folder, "raw.bin");
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Baseline = true)]
    public void RawWriteAndRename()
    {
        var temporary = _raw + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(_bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temporary, _raw, overwrite: true);
    }

    [Benchmark]
    public void BuildAndWriteProfile() => _fixture.Save.SaveNow();
}
