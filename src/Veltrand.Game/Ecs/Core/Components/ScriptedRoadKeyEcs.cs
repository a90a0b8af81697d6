using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// One key of a scripted road drive, in ascending <see cref="From"/>: from that road distance on, until the next
/// key, the pedals and a least steering toward one side that the road-following steering is held to.
/// </summary>
public struct ScriptedRoadKeyEcs : IBufferElementData
{
    /// <summary>Road distance (m) where the key starts.</summary>
    public float From;

    public float Accel;

    public float Brake;

    /// <summary>−1..1: the steering is at least this far to its side (positive right); 0: as the road gives it.</summary>
    public float LeastSteering;
}
