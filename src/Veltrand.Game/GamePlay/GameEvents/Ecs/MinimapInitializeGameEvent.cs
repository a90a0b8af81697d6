using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The road to draw on the minimap, once per race.</summary>
public sealed class MinimapInitializeGameEvent : GameEvent
{
    /// <summary>The road's cubic Bézier curves, world space: a list of its own that the receiver may keep.</summary>
    public IReadOnlyList<BezierCurve> Curves = [];

    public Vector3 StartPointPosition;

    /// <summary>Heading of the start point, degrees 0 up to 360.</summary>
    public float StartPointYaw;
}
