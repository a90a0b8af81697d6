using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The wheel's ground ray.
/// </summary>
public struct GroundRaycastEcs : IComponentData
{
    /// <summary>The wheel radius, metres.</summary>
    public float RayLength;

    /// <summary>The suspension length, metres.</summary>
    public float RayUpOffset;

    /// <summary>Half the wheel width with the sign of the socket's local x, metres.</summary>
    public float RayRightOffset;

    /// <summary>The chassis layer of GameSettingsEcs.</summary>
    public uint BelongsToMask;
}
