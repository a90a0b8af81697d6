using BenchmarkDotNet.Attributes;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;

namespace Veltrand.Benchmarks.Blobs;

/// <summary>
/// The start-up work of the starter data set, part by part, against reading its assets (the baseline):
/// <see cref="IndexTemplates"/> catalogues content/entities (every file read once, without building a
/// document) and reads the chassis sockets of the template files only; <see cref="BakeLoaded"/> bakes assets
/// already read with the index already made; <see cref="ReadIndexAndBake"/> does all three, as at start-up.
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
    public int IndexTemplates() => EntityTemplateIndex.FromFolder(_entities).Count;

    [Benchmark]
    public int ReadIndexAndBake() => new DataBlobBaker(DesignDataStore.Create(_folder), EntityTemplateIndex.FromFolder(_entities)).Bake(StartLabels).Count;

    [Benchmark]
    public int BakeLoaded() => _loaded.Bake(StartLabels).Count;
}
