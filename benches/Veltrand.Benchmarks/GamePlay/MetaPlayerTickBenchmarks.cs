using BenchmarkDotNet.Attributes;
using Veltrand.GamePlay.Services;

namespace Veltrand.Benchmarks.GamePlay;

/// <summary>
/// One frame of the profile with 20 cars (the recovery passes and the due-upgrade checks) against the
/// recovery passes of the same inventories alone. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MetaPlayerTickBenchmarks
{
    private MetaSaveFixture _fixture = null!;
    private MetaPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        _fixture = new MetaSaveFixture();
        _player = _fixture.Player;
    }

    [GlobalCleanup]
    public void Cleanup() => _fixture.Dispose();

    [Benchmark(Baseline = true)]
    public void InventoryRecoveryOnly()
    {
        var now = new Veltrand.Core.Services.MetaTime(1_798_279_200_000);
        _player.Inventory.Update(now);
        foreach (var car in _player.Cars)
        {
            car.Inventory.Update(now);
        }
    }

    [Benchmark]
    public void ProfileTick() => _player.Tick();
}
