using BenchmarkDotNet.Attributes;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;

namespace Veltrand.Benchmarks.Blobs;

/// <summary>
/// Baking the starter data set into blobs from files, as at start-up, against only reading the same assets:
/// the difference is what baking adds to start-up. <see cref="BakeLoaded"/> bakes assets already read.
/// </summary>
[MemoryDiagnoser]
public class DataBlobBakeBenchmarks
{
    private static readonly string[] StartLabels = ["data", "start"];
    private string _folder = string.Empty;
    private string _entities = string.Empty;
    private IReadOnlyList<Type> _types = [];
    private DataBlobBaker _loaded = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)
            ?? throw new InvalidOperationException("no content folder above " + AppContext.BaseDirectory);
        _folder = Path.Combine(content, "data");
        _entities = Path.Combine(content, "entities");

        // The bake's one log line per run would flood the console.
        Log.ClearSinks();
        _loaded = new DataBlobBaker(DesignDataStore.Create(_folder), EntityTemplateIndex.FromFolder(_entities));
        _types = _loaded.DataTypes;
        Console.WriteLine($"// starter set: {_loaded.Bake(StartLabels).Count} blobs");
    }

    [Benchmark(Baseline = true)]
    public int ReadAssets()
    {
        var store = DesignDataStore.Create(_folder);
        var count = 0;
        foreach (var type in _types)
        {
            foreach (var location in store.FindLocations(type, StartLabels))
            {
                count += store.Load<DataObject>(location.Key) is null ? 0 : 1;
            }
        }

        return count;
    }

    [Benchmark]
    public int ReadAndBake() => new DataBlobBaker(DesignDataStore.Create(_folder), EntityTemplateIndex.FromFolder(_entities)).Bake(StartLabels).Count;

    [Benchmark]
    public int BakeLoaded() => _loaded.Bake(StartLabels).Count;
}
