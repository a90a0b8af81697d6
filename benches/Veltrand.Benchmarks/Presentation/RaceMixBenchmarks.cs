using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;

namespace Veltrand.Benchmarks.Presentation;

/// <summary>
/// One frame of race sound (1/60 s at 48 kHz, 800 stereo frames) with the shipped bank: six cars' engine-and-tire
/// sounds, each turned, loaded, skidding and moved every frame, plus the ambience, against the bare mix of the same
/// bank with nothing playing. Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class RaceMixBenchmarks
{
    private const int Cars = 6;
    private readonly float[] _block = new float[800 * 2];
    private AudioEngine _bare = null!;
    private AudioEngine _race = null!;
    private SoundEventInstance[] _engines = [];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var bank = SoundBank.Load(Path.Combine(content, "sounds"));
        _bare = new AudioEngine(bank);
        _race = new AudioEngine(bank);
        string[] models = ["car_kestrel", "car_meridian", "car_titan"];
        _engines = [.. Enumerable.Range(0, Cars).Select(i => _race.CreateInstance($"event:/cars/{models[i % 3]}/engine"))];
        foreach (var engine in _engines)
        {
            engine.Start();
        }

        _race.CreateInstance("event:/ambience/race").Start();
    }

    [Benchmark(Baseline = true)]
    public void BareMixOfTheBank()
    {
        _bare.Update(1.0 / 60);
        _bare.Render(_block);
    }

    [Benchmark]
    public void SixCarsAndTheAmbience()
    {
        _frame++;
        for (var i = 0; i < _engines.Length; i++)
        {
            var engine = _engines[i];
            var phase = ((_frame + (i * 17)) % 240) / 240f;
            engine.SetParameter("RPM", phase);
            engine.SetParameter("Load", phase > 0.5f ? 1f : 0.2f);
            engine.SetParameter("Skid", (_frame % 120) < 40 ? 1.2f : 0f);
            engine.SetParameter("Wind", i == 0 ? 0.8f : 0f);
            engine.Set3DAttributes(new Vector3(i * 3f, 0f, 8f + (phase * 20f)), new Vector3(0f, 0f, 30f));
        }

        _race.Update(1.0 / 60);
        _race.Render(_block);
    }
}
