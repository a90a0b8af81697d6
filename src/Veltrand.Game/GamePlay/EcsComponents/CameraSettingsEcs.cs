using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>
/// Managed component of a car: the race camera rig's template and where the rig follows and looks, in the
/// car's frame. The car set-up fills an empty template from the car's category.
/// </summary>
public sealed class CameraSettingsEcs : IComponentData, ICloneable
{
    /// <summary>Name of the race camera rig's object template; empty when the car's category decides.</summary>
    public string RaceCamera3Prefab { get; set; } = string.Empty;

    /// <summary>Metres, in the car's frame.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Metres, in the car's frame.</summary>
    public Vector3 LookAtOffset { get; set; }

    public object Clone() => MemberwiseClone();
}
