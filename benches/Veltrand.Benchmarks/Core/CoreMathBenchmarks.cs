using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Core;

namespace Veltrand.Benchmarks.Core;

/// <summary>
/// The core helpers that run inside the simulation step: the sorted-array search (against the runtime's
/// own search as the baseline), random draws, and a Catmull-Rom arc-length lookup. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class CoreMathBenchmarks
{
    private readonly float[] _distances = [.. Enumerable.Range(0, 512).Select(i => i * 2.5f)];
    private readonly CatmullRomSpline _curve = new(new Vector3(-3f, 0f, 0f), Vector3.Zero, new Vector3(3f, 1f, 2f), new Vector3(6f, 0f, 5f));
    private XorShiftRandom _random = new(12345);

    [Benchmark(Baseline = true)]
    public int RuntimeBinarySearch()
    {
        var found = 0;
        for (var i = 0; i < 64; i++)
        {
            found += Array.BinarySearch(_distances, i * 19.75f);
        }

        return found;
    }

    [Benchmark]
    public int UtilsBinarySearch()
    {
        var found = 0;
        for (var i = 0; i < 64; i++)
        {
            found += Utils.BinarySearch(_distances, i * 19.75f);
        }

        return found;
    }

    [Benchmark]
    public float RandomDraws()
    {
        var sum = 0f;
        for (var i = 0; i < 64; i++)
        {
            sum += _random.NextFloat();
        }

        return sum;
    }

    [Benchmark]
    public Vector3 PointAtDistance() => _curve.GetPointAtDistance(2.5f, CarConstants.CurveApproximation);
}
