using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Where the race camera follows and looks, in the car's frame; bakes into CameraSettingsEcs.
/// </summary>
public sealed class RaceCameraSettingsAuthoring : IComponentData
{
    /// <summary>Point the rig follows, metres in the car's frame.</summary>
    public Vector3 Follow;

    /// <summary>Point the rig looks at, metres in the car's frame.</summary>
    public Vector3 LookAt;

    /// <summary>Name of the race camera rig's template.</summary>
    public string RaceCamera3Prefab = string.Empty;
}
