using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Veltrand.Core.Data;
using Veltrand.Ecs.Roads;

namespace Veltrand.Tools.Tracks;

/// <summary>
/// Writes the four sub-scene files of a track from its description: the start environment (settings, wheel
/// templates, ground), the blocks (walls along both road edges), the base (the road with its spline, start and
/// finish, the spawn grid, the corner circles) and the other environment (scenery and terrain beyond the walls). The
/// ground and walls arrive before the road, so the road set-up measures real widths.
/// </summary>
public sealed class TrackWriter
{
    /// <summary>Wheel-unit templates the car builder settings name.</summary>
    public const string WheelUnitTemplate = "6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b30";

    public const string SteeringWheelUnitTemplate = "6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b31";

    /// <summary>
    /// The game settings' ground category, the only one the ground belongs to: a ground of every category also
    /// counts as a car standing there, and no place on the road would ever be free.
    /// </summary>
    public const uint GroundLayer = 1;

    public const float CellSize = 20f;
    public const float SegmentLength = 1f;
    public const float TurnRadiusThreshold = 60f;
    public const float WallStep = 3f;
    public const float WallBottom = -0.5f;
    public const float WallTop = 1.5f;

    /// <summary>Least gap between two corner circles turning opposite ways, metres.</summary>
    public const float ClearanceBetweenCircles = 2f;

    private readonly TrackDescription _description;
    private readonly TrackPath _path;
    private readonly RoadSpline _spline;
    private readonly RoadBlob _road;

    public TrackWriter(TrackDescription description)
    {
        _description = description;
        _path = TrackPath.Parse(description);
        _spline = RoadSplineBuilder.Smooth(_path.Knots);
        _road = CarSplineUtils.ConstructRoadBlob(_spline, CellSize, MaxRoadExtent, SegmentLength, TurnRadiusThreshold);
        CheckClearOfItself();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var knot in _path.Knots)
        {
            min = Vector3.Min(min, knot);
            max = Vector3.Max(max, knot);
        }

        Terrain = new TerrainWriter(description.Name, _road, description.HalfWidth, min, max);
    }

    /// <summary>The hills around the track, written into the other environment with their images.</summary>
    public TerrainWriter Terrain { get; }

    public float MaxRoadExtent => MathF.Max(14f, _description.HalfWidth + 4f);

    public RoadBlob Road => _road;

    public float Length => _road.RoadLength;

    public int CornerCount => Corners().Count;

    /// <summary>The four files, named by group: start-environment, blocks, base, other-environment.</summary>
    public IReadOnlyList<(string File, Id128 Id, string Text)> Write(Id128 startEnvironment, Id128 blocks, Id128 @base, Id128 otherEnvironment) =>
    [
        ("start-environment.json", startEnvironment, StartEnvironment(startEnvironment)),
        ("blocks.json", blocks, Blocks(blocks)),
        ("base.json", @base, Base(@base)),
        ("other-environment.json", otherEnvironment, OtherEnvironment(otherEnvironment)),
    ];

    private string StartEnvironment(Id128 id)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var knot in _path.Knots)
        {
            min = Vector3.Min(min, knot);
            max = Vector3.Max(max, knot);
        }

        var center = (min + max) / 2f;
        var size = max - min + new Vector3(120f, 0f, 120f);
        var entities = new List<string>
        {
            """{ "name": "settings", "components": { "SimulationSettingsAuthoring": {}, "CarControlSettingsAuthoring": {}, "CarBuilderAuthoring": { "WheelUnitPrefab": "wheel-unit", "SteeringWheelUnitPrefab": "steering-wheel-unit" }, "RemoveBotsAfterFinishEcsTag": {} } }""",
            $$"""{ "name": "wheel-unit", "template": "{{WheelUnitTemplate}}", "components": { "TemplateTag": {} } }""",
            $$"""{ "name": "steering-wheel-unit", "template": "{{SteeringWheelUnitTemplate}}", "components": { "TemplateTag": {} } }""",
            $$"""{ "name": "ground", "transform": { "position": {{V(new Vector3(center.X, -0.5f, center.Z))}} }, "components": { "PhysicsCollider": { "Value": { "kind": "Box", "size": {{V(new Vector3(size.X, 1f, size.Z))}}, "filter": { "belongsTo": {{GroundLayer}} }, "material": { "friction": 0.9 } } } } }""",
        };
        return File(id, entities);
    }

    private string Blocks(Id128 id)
    {
        var count = (int)MathF.Ceiling(_road.RoadLength / WallStep);
        var entities = new List<string>();
        foreach (var (name, side) in new[] { ("wall-left", -1f), ("wall-right", 1f) })
        {
            var points = new List<Vector3>();
            var indices = new List<int>();
            for (var i = -1; i <= count + 1; i++)
            {
                // One step past each end of the road, so the end knots have walls beside them too; a quarter step
                // off the start knot, whose rays would otherwise run along a triangle edge.
                var d = _road.RoadLength * (i + 0.25f) / count;
                var frame = _road.EvaluateFrameOnCurve(Math.Clamp(d, 0f, _road.RoadLength));
                var edge = frame.GetSidePoint(side * _description.HalfWidth) + (frame.Dir * (d - Math.Clamp(d, 0f, _road.RoadLength)));
                points.Add(new Vector3(edge.X, WallBottom, edge.Z));
                points.Add(new Vector3(edge.X, WallTop, edge.Z));
                if (i > -1)
                {
                    var b = points.Count - 4;
                    // Faces turned towards the road: ray casts meet a triangle from its front only.
                    indices.AddRange(side < 0f ? [b, b + 1, b + 3, b, b + 3, b + 2] : [b, b + 3, b + 1, b, b + 2, b + 3]);
                }
            }

            entities.Add($$"""{ "name": "{{name}}", "transform": { "position": [0, 0, 0] }, "components": { "PhysicsCollider": { "Value": { "kind": "Mesh", "points": [{{string.Join(", ", points.Select(V))}}], "indices": [{{string.Join(", ", indices)}}], "material": { "friction": 0.3 } } } } }""");
        }

        return File(id, entities);
    }

    private string Base(Id128 id)
    {
        var blobId = DerivedId("road/" + _description.Name);
        var knots = _spline.Knots.Select(k => $$"""{ "Position": {{V(k.Position)}}, "Rotation": {{Q(k.Rotation)}}, "TangentIn": {{V(k.TangentIn)}}, "TangentOut": {{V(k.TangentOut)}} }""");
        var blob = $$"""{ "id": "{{blobId}}", "type": "RoadBlob", "value": { "Spline": { "Knots": [""" + "\n      "
            + string.Join(",\n      ", knots)
            + $$"""{{"\n"}}    ] }, "CellSize": {{F(CellSize)}}, "MaxRoadExtent": {{F(MaxRoadExtent)}}, "SegmentLength": {{F(SegmentLength)}}, "TurnRadiusThreshold": {{F(TurnRadiusThreshold)}} } }""";
        var start = _description.StartDistance;
        var finish = _road.RoadLength - _description.FinishBeforeEnd;
        var entities = new List<string>
        {
            $$"""{ "name": "road", "components": { "RoadEcs": { "RoadBlob": "{{blobId}}" } } }""",
            $$"""{ "name": "start", {{Pose(start, 0f, 0f)}}, "components": { "RaceStartPointAuthoring": {} } }""",
            $$"""{ "name": "finish", {{Pose(finish, 0f, 0f)}}, "components": { "RaceFinishPointAuthoring": {} } }""",
        };
        for (var i = 0; i < _description.GridSize; i++)
        {
            var row = i / 2;
            var left = i % 2 == 0;
            var distance = start - 8f - (7f * row) - (left ? 0f : 2f);
            var player = i == _description.GridSize - 1;
            var flags = player ? """ "_isPlayer": true, "_cameraFocus": true """ : " ";
            entities.Add($$"""{ "name": "spawn-{{i + 1}}", {{Pose(distance, left ? -2.5f : 2.5f, 0.5f)}}, "components": { "CarSpawnPointAuthoring": {{{flags}}} } }""");
        }

        if (_description.Tutorial.Length > 0)
        {
            entities.Add($$"""{ "name": "tutorial", "components": { "StartTutorialAuthoring": { "TutorialDataObject": "{{_description.Tutorial}}" } } }""");
            for (var step = 1; step <= _description.TutorialSteps.Length; step++)
            {
                entities.Add($$"""{ "name": "tutorial-step-{{step}}", {{Pose(_description.TutorialSteps[step - 1], 0f, 0f)}}, "components": { "SplinePointBasedTutorialStepTriggerAuthoring": { "TutorialDataObject": "{{_description.Tutorial}}", "StepIndex": {{step - 1}} } } }""");
            }
        }

        var k = 0;
        foreach (var (center, radius, middle) in Corners())
        {
            // Tied to the road at the turn's middle: where a circle meets the road is ambiguous in a chicane.
            k++;
            entities.Add($$"""{ "name": "corner-{{k}}", "transform": { "position": {{V(center)}} }, "components": { "RaceCornerCircle": { "_radius": {{F(radius)}}, "ManualSnapPoint": true, "SnapPoint": {{V(middle - center)}}, "Name": "corner-{{k}}" } } }""");
        }

        return File(id, entities, blob);
    }

    private string OtherEnvironment(Id128 id)
    {
        var entities = new List<string>();
        var n = 0;
        for (var d = 60f; d < _road.RoadLength - 20f; d += 150f)
        {
            var frame = _road.EvaluateFrameOnCurve(d);
            var side = n % 2 == 0 ? 1f : -1f;
            var spot = frame.GetSidePoint(side * (_description.HalfWidth + 25f));
            if (_road.GetNearestPoint(spot, out var nearest) is not null && Vector3.Distance(nearest, spot) < _description.HalfWidth + 20f)
            {
                // Too near another stretch of the road.
                continue;
            }

            n++;
            entities.Add($$"""{ "name": "rock-{{n}}", "transform": { "position": {{V(new Vector3(spot.X, 2f, spot.Z))}}, "euler": [0, {{F(n * 37 % 90)}}, 0] }, "components": { "PhysicsCollider": { "Value": { "kind": "Box", "size": [6, 4, 6] } } } }""");
        }

        entities.Add(Terrain.Entity());

        return File(id, entities);
    }

    /// <summary>
    /// A driver's line through each turn: in from the outside, to the inside at the turn's middle, out to the
    /// outside again, each <see cref="TrackDescription.Inset"/> metres from the road's line. The circle touches
    /// the inside there; it grows by k over the inside radius and its centre moves k back from the turn's middle,
    /// k = 2 × inset / (1 − cos(angle / 2)) letting it touch the outside lines of the straights beside the turn.
    /// Short straights take less: the swing out may use a quarter of a straight shared with another turn (all of
    /// one that starts or ends the road), none in a chicane, whose line runs from apex to apex; and two circles
    /// turning opposite ways shrink until they are apart, or no straight line could cross from one to the other.
    /// </summary>
    private List<(Vector3 Center, float Radius, Vector3 Middle)> Corners()
    {
        var inset = _description.Inset;
        var turns = _path.Turns.Where(t => t.Radius <= _description.MaxCornerRadius && t.Radius - inset > 2f).ToList();
        var k = turns.Select(t => MathF.Min(2f * inset / (1f - MathF.Cos(t.Angle / 2f)), MathF.Min(t.Before, t.After) / MathF.Sin(t.Angle / 2f))).ToArray();
        (Vector3 Center, float Radius, Vector3 Middle) Circle(int i)
        {
            var t = turns[i];
            var outward = Vector3.Normalize(t.Middle - t.Center);
            return (t.Center - (outward * k[i]), t.Radius - inset + k[i], t.Middle);
        }

        for (var i = 0; i + 1 < turns.Count; i++)
        {
            while (turns[i].Right != turns[i + 1].Right && (k[i] > 0f || k[i + 1] > 0f)
                && Vector3.Distance(Circle(i).Center, Circle(i + 1).Center) < Circle(i).Radius + Circle(i + 1).Radius + ClearanceBetweenCircles)
            {
                k[i] = k[i] * 0.9f < 1f ? 0f : k[i] * 0.9f;
                k[i + 1] = k[i + 1] * 0.9f < 1f ? 0f : k[i + 1] * 0.9f;
            }
        }

        return [.. Enumerable.Range(0, turns.Count).Select(Circle)];
    }

    private string Pose(float distance, float shift, float height)
    {
        var frame = _road.EvaluateFrameOnCurve(distance);
        var p = frame.GetSidePoint(shift) + new Vector3(0f, height, 0f);
        var yaw = float.RadiansToDegrees(MathF.Atan2(frame.Dir.X, frame.Dir.Z));
        return $"\"transform\": {{ \"position\": {V(p)}, \"euler\": [0, {F(yaw)}, 0] }}";
    }

    // Walls of two stretches of road would cross: the path must keep clear of itself.
    private void CheckClearOfItself()
    {
        const float step = 5f;
        var samples = new List<Vector3>();
        for (var d = 0f; d <= _road.RoadLength; d += step)
        {
            samples.Add(_road.EvaluateFrameOnCurve(d).Position);
        }

        var clearance = (2f * _description.HalfWidth) + 10f;
        for (var i = 0; i < samples.Count; i++)
        {
            for (var j = i + (int)(80f / step); j < samples.Count; j++)
            {
                if (Vector3.Distance(samples[i], samples[j]) < clearance)
                {
                    throw new InvalidDataException($"{_description.Name}: the road passes within {clearance} m of itself at {F(i * step)} m and {F(j * step)} m");
                }
            }
        }
    }

    private static string File(Id128 id, List<string> entities, string? blob = null)
    {
        var text = new StringBuilder();
        text.Append("{\n  \"id\": \"").Append(id).Append("\",\n");
        if (blob is not null)
        {
            text.Append("  \"blobs\": [\n    ").Append(blob).Append("\n  ],\n");
        }

        text.Append("  \"entities\": [\n    ").AppendJoin(",\n    ", entities).Append("\n  ]\n}\n");
        return text.ToString();
    }

    /// <summary>A fixed id from a name, so that writing a track twice gives the same files.</summary>
    public static Id128 DerivedId(string name) => Id128.Parse(Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name)).AsSpan(0, 16)));

    private static string F(float value) => value.ToString("0.####", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"[{F(v.X)}, {F(v.Y)}, {F(v.Z)}]";

    private static string Q(Quaternion q) => $"[{F(q.X)}, {F(q.Y)}, {F(q.Z)}, {F(q.W)}]";
}
