using System.Numerics;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A stretch of road that turns tightly, between two road distances, to the right (+1) or left (−1): what scripted
/// drives key their braking and drifting to.
/// </summary>
public readonly record struct RoadTurn(float From, float To, float TurnDir)
{
    // Metres between the road directions compared.
    private const float Step = 1f;

    /// <summary>
    /// The first turn of the road tighter than <paramref name="minCurvature"/> (1/m) at one of its corners: the
    /// stretch around that corner over which the road keeps turning at least half as tightly, the same way,
    /// merging the neighbouring corners of one long bend. Null when the road has no such corner.
    /// </summary>
    public static RoadTurn? FindFirst(RoadBlob road, float minCurvature)
    {
        ArgumentNullException.ThrowIfNull(road);
        foreach (var corner in road.RaceCorners)
        {
            if (corner.Curvature < minCurvature)
            {
                continue;
            }

            var apex = corner.ApexPos.Distance;
            var from = apex;
            while (from > 0 && Turning(road, from - Step, corner.TurnDir, minCurvature / 2))
            {
                from -= Step;
            }

            var to = apex;
            while (to < road.RoadLength && Turning(road, to + Step, corner.TurnDir, minCurvature / 2))
            {
                to += Step;
            }

            return new RoadTurn(from, to, corner.TurnDir);
        }

        return null;
    }

    private static bool Turning(RoadBlob road, float distance, float turnDir, float curvature)
    {
        Vector3 before = road.EvaluateFrameOnCurve(distance - (Step / 2)).Dir;
        Vector3 after = road.EvaluateFrameOnCurve(distance + (Step / 2)).Dir;

        // Heading change per metre, positive turning right (from +z toward +x seen from above).
        var turn = ((before.Z * after.X) - (before.X * after.Z)) / Step;
        return turn * turnDir >= curvature;
    }
}
