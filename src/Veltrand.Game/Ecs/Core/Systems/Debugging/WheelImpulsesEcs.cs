using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// On a wheel, for debug drawing: the friction impulses it applied to its car body in the last step it was on the
/// ground (N·s, world frame, at its contact point), zero where an impulse system passed it over. Only wheels that
/// carry it are recorded; a race gives it to none.
/// </summary>
public struct WheelImpulsesEcs : IComponentData
{
    /// <summary>Along the wheel's rolling direction.</summary>
    public Vector3 Forward;

    /// <summary>Along the wheel's axle.</summary>
    public Vector3 Side;
}
