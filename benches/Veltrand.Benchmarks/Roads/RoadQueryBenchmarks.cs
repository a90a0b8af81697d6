using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Roads;

namespace Veltrand.Benchmarks.Roads;

/// <summary>
/// The road queries a bot runs every fixed step, on a winding 2.4 km road: the nearest road position of 64
/// cars (against walking every sample of the road, the baseline), the road frame at 64 distances, and the
/// road frame 35 m ahead of 64 positions (the look-ahead point a bot steers at). None should allocate.
/// </summary>
[MemoryDiagnoser]
public class RoadQueryBenchmarks
{
    private readonly RoadBlob _road = CarSplineUtils.ConstructRoadBlob(
        RoadSplineBuilder.Smooth([.. Enumerable.Range(0, 61).Select(i => new Vector3(60f * MathF.Sin(i * 0.35f), 0f, i * 40f))]),
        20f, 14f, 1f, 60f);

    private readonly Vector3[] _cars;
    private readonly float[] _distances;

    public RoadQueryBenchmarks()
    {
        _distances = [.. Enumerable.Range(0, 64).Select(i => _road.RoadLength * (i + 0.5f) / 64f)];
        _cars = [.. _distances.Select((d, i) => _road.EvaluateFrameOnCurve(d).GetSidePoint((i % 9) - 4f) + new Vector3(0f, 0.5f, 0f))];
    }

    [Benchmark(Baseline = true)]
    public float NearestByEverySample()
    {
        var sum = 0f;
        foreach (var car in _cars)
        {
            var best = float.PositiveInfinity;
            var pos = 0f;
            foreach (var approx in _road.CurveApproxes)
            {
                var samples = approx.Samples;
                for (var j = 0; j < samples.Length; j++)
                {
                    var sq = Vector3.DistanceSquared(samples[j].Position, car);
                    if (sq < best)
                    {
                        best = sq;
                        pos = approx.Distances[j];
                    }
                }
            }

            sum += pos;
        }

        return sum;
    }

    [Benchmark]
    public float NearestRoadPosition()
    {
        var sum = 0f;
        foreach (var car in _cars)
        {
            sum += _road.GetNearestPoint(car, out _)?.Distance ?? 0f;
        }

        return sum;
    }

    [Benchmark]
    public float FrameAtDistance()
    {
        var sum = 0f;
        foreach (var d in _distances)
        {
            sum += _road.EvaluateFrameOnCurve(d).RightExtent;
        }

        return sum;
    }

    [Benchmark]
    public float FrameAhead()
    {
        var sum = 0f;
        foreach (var d in _distances)
        {
            sum += _road.EvaluateFrameOnCurve(_road.AheadPos(new PosOnSpline(d), 35f).Distance).Position.X;
        }

        return sum;
    }
}
