using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core;

/// <summary>
/// Command: velocities to set on a car body (world).
/// </summary>
public struct CmdSetVelocityEcs : IComponentData
{
    public Vector3 LinearVelocity;

    public Vector3 AngularVelocity;
}
