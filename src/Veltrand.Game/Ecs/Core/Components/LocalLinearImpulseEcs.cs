using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A requested change of the body's velocity (m/s, body frame), applied once and removed.
/// </summary>
public struct LocalLinearImpulseEcs : IComponentData, IEnableableComponent
{
    public Vector3 Value;
}
