using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The road to draw on the minimap; constructed by its sender, not pooled.</summary>
public sealed class MinimapInitializeGameEvent : GameEvent
{
    /// <summary>The road's cubic Bézier curves, world space.</summary>
    public IReadOnlyList<BezierCurve> Curves = [];

    public Vector3 StartPointPosition;

    /// <summary>Heading of the start point, radians.</summary>
    public float StartPointYaw;
}
