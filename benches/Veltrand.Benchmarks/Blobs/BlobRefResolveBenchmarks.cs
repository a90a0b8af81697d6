/*
 * Setup bakes the starter data once, publishes the set as an entity in a small world and picks one
 * car blob. Both benchmarks then read that blob's Mass, one by searching the set for its id, the
 * other through a BlobRef that is handed no world.
 */
using BenchmarkDotNet.Attributes;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data;

namespace Veltrand.Benchmarks.Blobs;

/// <summary>
/// A blob reference resolved through the running world's data base, as systems do every step, against a
/// lookup in the baked set itself. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class BlobRefResolveBenchmarks
{
    private World _world = null!;
    private DataBlobSet _set = null!;
    private BlobRef<CarBlob> _car;
    private Id128 _carId;

    [GlobalSetup]
    public void Setup()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        Log.ClearSinks();
        _set = new DataBlobBaker(DesignDataStore.Create(Path.Combine(content, "data")), EntityTemplateIndex.FromFolder(Path.Combine(content, "entities")))
            .Bake(DataBlobScenes.StartLabels);
        _world = World.Create("blob refs", [typeof(SetWorldUnmanagedSystem), typeof(DataBaseAccessSystem)]);
        _world.EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        _set.CreateDataBaseEntity(_world.EntityManager);
        // This runs after the data base entity is created, so the update already finds it, and
        // before the first reference is resolved.
        _world.Update(1d / 60);
        // First throws when the bake holds no car blob, so a wrong data set stops the set-up.
        var first = _set.Entries.First(e => e.Blob is CarBlob);
        _carId = first.Guid;
        _car = new BlobRef<CarBlob>(first.Guid, first.Name);
        Console.WriteLine($"// index of {_set.Count} blobs");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>
    /// The null-forgiving mark holds because the id was taken from an entry of this same set.
    /// </summary>
    [Benchmark(Baseline = true)]
    public float FindInSet() => _set.Find<CarBlob>(_carId)!.Mass;

    [Benchmark]
    public float ResolveReference() => _car.Value.Mass;
}
