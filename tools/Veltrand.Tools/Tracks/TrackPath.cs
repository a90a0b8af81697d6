using System.Globalization;
using System.Numerics;

namespace Veltrand.Tools.Tracks;

/// <summary>The knots and corner circles of a turtle path, on the ground plane (y = 0).</summary>
public sealed class TrackPath
{
    /// <summary>Longest straight between two knots, metres.</summary>
    public const float MaxStraightStep = 40f;

    /// <summary>Widest arc between two knots, degrees.</summary>
    public const float MaxArcStep = 20f;

    public List<Vector3> Knots { get; } = [];

    /// <summary>
    /// Every turn: its centre and radius (the turn's own), its side, the road's point halfway round it, the angle it
    /// turns through (radians), and the straight road it may borrow before and after it: a quarter of a straight
    /// shared with another turn (the rest is for the line's crossing), all of one that starts or ends the path, nothing where a turn follows at once (metres).
    /// </summary>
    public List<(Vector3 Center, float Radius, bool Right, Vector3 Middle, float Angle, float Before, float After)> Turns { get; } = [];

    public static TrackPath Parse(TrackDescription description)
    {
        var path = new TrackPath();
        var position = new Vector3(description.Start[0], 0f, description.Start[1]);
        var heading = float.DegreesToRadians(description.Heading);
        path.Knots.Add(position);
        var straights = new float[description.Path.Length];
        var turnSteps = new List<int>();
        for (var s = 0; s < description.Path.Length; s++)
        {
            var step = description.Path[s];
            var parts = step.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            float Number(int i) => parts.Length > i && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0
                ? v
                : throw new InvalidDataException($"{description.Name}: step '{step}': give positive numbers (\"S length\", \"R radius degrees\", \"L radius degrees\")");
            switch (parts.FirstOrDefault())
            {
                case "S":
                    var length = Number(1);
                    var pieces = (int)MathF.Ceiling(length / MaxStraightStep);
                    var dir = Dir(heading);
                    for (var i = 1; i <= pieces; i++)
                    {
                        path.Knots.Add(position + (dir * (length * i / pieces)));
                    }

                    position += dir * length;
                    straights[s] = length;
                    break;
                case "R" or "L":
                    var radius = Number(1);
                    var angle = float.DegreesToRadians(Number(2));
                    var sign = parts[0] == "R" ? 1f : -1f;
                    var center = position + (Right(heading) * radius * sign);
                    var arcs = (int)MathF.Ceiling(float.RadiansToDegrees(angle) / MaxArcStep);
                    for (var i = 1; i <= arcs; i++)
                    {
                        var h = heading + (sign * angle * i / arcs);
                        path.Knots.Add(center - (Right(h) * radius * sign));
                    }

                    path.Turns.Add((center, radius, sign > 0, center - (Right(heading + (sign * angle / 2f)) * radius * sign), angle, 0f, 0f));
                    turnSteps.Add(s);
                    heading += sign * angle;
                    position = path.Knots[^1];
                    break;
                default:
                    throw new InvalidDataException($"{description.Name}: step '{step}' is not S, R or L");
            }
        }

        var last = straights.Length - 1;
        for (var t = 0; t < path.Turns.Count; t++)
        {
            var s = turnSteps[t];
            var before = s > 0 ? straights[s - 1] * (s - 1 == 0 ? 1f : 0.25f) : 0f;
            var after = s < last ? straights[s + 1] * (s + 1 == last ? 1f : 0.25f) : 0f;
            path.Turns[t] = path.Turns[t] with { Before = before, After = after };
        }

        return path;
    }

    private static Vector3 Dir(float heading) => new(MathF.Sin(heading), 0f, MathF.Cos(heading));

    private static Vector3 Right(float heading) => new(MathF.Cos(heading), 0f, -MathF.Sin(heading));
}
