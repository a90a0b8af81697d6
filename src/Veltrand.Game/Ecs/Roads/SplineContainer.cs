using Veltrand.Engine.Scenes;

namespace Veltrand.Ecs.Roads;

/// <summary>The splines a scene object carries, each an open chain of cubic Bézier curves.</summary>
public sealed class SplineContainer : Component
{
    [SerializeField]
    public List<RoadSpline> Splines { get; set; } = [];
}
