using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// The splines a scene object carries, each an open chain of cubic Bézier curves. A scene file writes one smooth
/// spline through <see cref="Points"/> (object space); code may set <see cref="Splines"/> directly.
/// </summary>
public sealed class SplineContainer : Component
{
    /// <summary>Points a smooth spline goes through, made when the object wakes; fewer than two make none.</summary>
    [SerializeField]
    public Vector3[] Points { get; set; } = [];

    public List<RoadSpline> Splines { get; set; } = [];

    protected override void Awake()
    {
        if (Points.Length >= 2)
        {
            Splines.Add(RoadSplineBuilder.Smooth(Points));
        }
    }
}
