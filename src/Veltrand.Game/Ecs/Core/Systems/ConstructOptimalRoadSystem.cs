using System.Diagnostics;
using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Builds the racing line once per world from the track's corner circles: each circle is tied to the road,
/// the circles are ordered along it and joined by common tangents (outer between turns of one direction,
/// inner between opposite ones), from the road's start to its end. A circle whose apex does not fall on the
/// road is dropped (with an error naming it) and the chain is built again without it, so the line never
/// passes through a made-up point and its corners stay in road order. Waits while the track has no circle;
/// when circles exist but none is usable it warns once and tries again only when the road or the number of
/// circles changes, so a broken track does not rebuild (and log) every frame.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
public sealed class ConstructOptimalRoadSystem : SystemBase
{
    /// <summary>Horizontal distance within which a point counts as near the road, metres.</summary>
    public const float MaxRoadExtent = 14f;

    /// <summary>Snap points projecting farther apart than this along the road drop their circle, metres.</summary>
    public const float MaxSnapPointsSpread = 500f;

    private const float MaxRoadExtentSq = MaxRoadExtent * MaxRoadExtent;

    private readonly List<Circle> _circles = [];
    private EntityQuery _roads = null!;
    private EntityQuery _cornerCircles = null!;

    // The road and circle count of the last build that kept no circle.
    private (Entity Road, int Circles) _unusable;

    private readonly record struct Circle(RaceCornerCircle Source, Vector3 Position, PosOnSpline Pos, bool TurnRight)
    {
        public Vector3 Level => ToLevel(Position, 0f);
    }

    protected override void OnCreate()
    {
        _roads = Query().WithAll<RoadEcs>().WithAbsent<OptimalRoadEcs>().Build();
        _cornerCircles = Query().WithAll<RaceCornerCircle, LocalToWorld>().Build();
        RequireForUpdate(_roads);
    }

    protected override void OnUpdate()
    {
        if (_cornerCircles.IsEmpty)
        {
            return;
        }

        var roadEntity = _roads.GetSingletonEntity();
        var circleCount = _cornerCircles.CalculateEntityCount();
        if (_unusable == (roadEntity, circleCount))
        {
            return;
        }

        var watch = Stopwatch.StartNew();
        Log.Info("Constructing optimal road...");
        var road = EntityManager.GetComponent<RoadEcs>(roadEntity).RoadBlob.Value;
        _circles.Clear();
        foreach (var entity in _cornerCircles)
        {
            var circle = EntityManager.GetComponent<RaceCornerCircle>(entity);
            var transform = EntityManager.GetComponent<LocalToWorld>(entity).Value;
            if (TryPlace(circle, transform, road, out var pos))
            {
                var c = transform.Translation;
                var frame = road.EvaluateFrameOnCurve(pos.Distance);
                _circles.Add(new Circle(circle, c, pos, Vector3.Dot(c - frame.Position, frame.RightDir) > 0f));
            }
        }

        _circles.Sort((a, b) => a.Pos.CompareTo(b.Pos));
        OptimalRoadBlob? line = null;
        while (_circles.Count > 0)
        {
            line = Build(road, _circles, out var missingApex);
            if (missingApex < 0)
            {
                break;
            }

            Log.Error($"No apex for corner {_circles[missingApex].Source.Name}");
            _circles.RemoveAt(missingApex);
            line = null;
        }

        if (line is null)
        {
            _unusable = (roadEntity, circleCount);
            Log.Warning($"No usable corner circle among {circleCount}: no racing line, bots follow the road's corners");
            return;
        }

        EntityManager.AddComponent(roadEntity, new OptimalRoadEcs { RoadBlob = BlobStore.Wrap(line) });
        Log.Info($"Optimal road constructed in {watch.Elapsed}, corners: {_circles.Count}");
    }

    /// <summary>
    /// The road position where a circle (centre <paramref name="center"/>, at height 0) meets the road: of the
    /// circle's points sampled every <paramref name="step"/> metres that lie near the road, the one whose
    /// direction from the centre is closest to the road's right there. Null when none is near the road.
    /// <paramref name="point"/> is the road point at that position, at height 0.
    /// </summary>
    public static PosOnSpline? NearestCircleRoadPos(Vector3 center, float radius, RoadBlob road, out Vector3 point, float step)
    {
        point = Vector3.Zero;
        var count = (int)MathF.Ceiling(radius * CarConstants._2_PI / step);
        if (count <= 0)
        {
            return null;
        }

        PosOnSpline? result = null;
        var best = float.PositiveInfinity;
        for (var i = 0; i < count; i++)
        {
            // The first and last samples coincide.
            var angle = i * CarConstants._2_PI / (count - 1);
            var p = new Vector3(center.X + (radius * MathF.Cos(angle)), center.Y, center.Z + (radius * MathF.Sin(angle)));
            if (road.GetNearestPoint(p, out var nearest) is not { } q)
            {
                continue;
            }

            nearest.Y = 0f;
            if (Vector3.DistanceSquared(nearest, p) > MaxRoadExtentSq)
            {
                continue;
            }

            var frame = road.EvaluateFrameOnCurve(q.Distance);
            var a = MathF.Abs(SignedHorizAngle(frame.RightDir, p - center));
            if (a < best)
            {
                best = a;
                result = q;
                point = ToLevel(frame.Position, 0f);
            }
        }

        return result;
    }

    private static bool TryPlace(RaceCornerCircle circle, in Matrix4x4 transform, RoadBlob road, out PosOnSpline pos)
    {
        pos = default;
        var c = ToLevel(transform.Translation, 0f);
        if (!circle.ManualSnapPoint)
        {
            if (NearestCircleRoadPos(c, circle.Radius, road, out var np, 1f) is not { } p || Vector3.Distance(np, c) > circle.Radius + MaxRoadExtent)
            {
                return false;
            }

            pos = p;
            return true;
        }

        PosOnSpline? second = null;
        if (circle.ManualSnapPoint2 && (second = Snap(road, circle.GlobalSnapPoint2(transform))) is null)
        {
            return false;
        }

        if (Snap(road, circle.GlobalSnapPoint(transform)) is not { } first)
        {
            return false;
        }

        if (second is { } s && MathF.Abs(s.Distance - first.Distance) > MaxSnapPointsSpread)
        {
            return false;
        }

        pos = first;
        return true;
    }

    private static PosOnSpline? Snap(RoadBlob road, Vector3 snapPoint)
    {
        var pos = road.GetNearestPoint(snapPoint, out var nearest);
        return pos is not null && Vector3.DistanceSquared(ToLevel(nearest, 0f), ToLevel(snapPoint, 0f)) <= MaxRoadExtentSq ? pos : null;
    }

    /// <summary>The line through <paramref name="circles"/> (sorted); <paramref name="missingApex"/> is the first circle whose apex is off the road, or −1.</summary>
    private static OptimalRoadBlob Build(RoadBlob road, List<Circle> circles, out int missingApex)
    {
        missingApex = -1;
        var n = circles.Count;
        var segments = new OptimalRoadBlob.Segment[n + 2];
        var corners = new RaceCorner[n];
        segments[0] = EndPoint(road, road.StartPos);
        segments[n + 1] = EndPoint(road, road.EndPos);
        CalcCirclePointTangent_XZ(!circles[0].TurnRight, circles[0].Level, circles[0].Source.Radius, segments[0].ExitPoint, out var enter);
        for (var k = 0; k < n; k++)
        {
            var circle = circles[k];
            Vector3 exit;
            var next = Vector3.Zero;
            if (k < n - 1)
            {
                var following = circles[k + 1];
                if (circle.TurnRight == following.TurnRight)
                {
                    CalcCirclesCommonOuterTangent_XZ(circle.TurnRight, circle.Level, circle.Source.Radius, following.Level, following.Source.Radius, out exit, out next);
                }
                else
                {
                    CalcCirclesCommonInnerTangent_XZ(following.TurnRight, circle.Level, circle.Source.Radius, following.Level, following.Source.Radius, out exit, out next);
                }
            }
            else
            {
                CalcCirclePointTangent_XZ(circle.TurnRight, circle.Level, circle.Source.Radius, segments[n + 1].EnterPoint, out exit);
            }

            CalcCircleSweepAngles_XZ(circle.Level, enter, exit, out var startAngle, out var sweep);
            sweep = NormalizeSweep(sweep, circle.TurnRight);
            var middle = startAngle + (sweep * 0.5);
            var apex = circle.Position + (circle.Source.Radius * new Vector3((float)Math.Cos(middle), 0f, (float)Math.Sin(middle)));
            if (road.GetNearestPoint(apex, out _) is not { } apexPos)
            {
                missingApex = k;
                return null!;
            }

            segments[k + 1] = new OptimalRoadBlob.Segment
            {
                Arc = new Arc { Radius = circle.Source.Radius, Center = circle.Level, StartAngle = startAngle, Sweep = sweep },
                EnterPoint = enter,
                ExitPoint = exit,
                ApexOnRoad = apexPos,
            };
            corners[k] = new RaceCorner
            {
                ApexPos = apexPos,
                Curvature = 1f / circle.Source.Radius,
                Center = circle.Level,
                TurnDir = circle.TurnRight ? 1f : -1f,
                EnterPos = road.GetNearestPoint(enter, out _) ?? road.StartPos,
                ExitPos = road.GetNearestPoint(exit, out _) ?? road.EndPos,
            };
            enter = next;
        }

        return new OptimalRoadBlob(corners, segments);
    }

    /// <summary>A left turn sweeps positively, a right turn negatively: a raw sweep of the wrong sign goes the other way round.</summary>
    public static float NormalizeSweep(float sweep, bool turnRight) =>
        !turnRight && sweep < 0f ? sweep + CarConstants._2_PI
        : turnRight && sweep > 0f ? sweep - CarConstants._2_PI
        : sweep;

    private static OptimalRoadBlob.Segment EndPoint(RoadBlob road, PosOnSpline pos)
    {
        var point = ToLevel(road.EvaluateFrameOnCurve(pos.Distance).Position, 0f);
        return new OptimalRoadBlob.Segment
        {
            Arc = new Arc { Center = point },
            EnterPoint = point,
            ExitPoint = point,
            ApexOnRoad = pos,
        };
    }
}
