using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Debugging: a test physics body.
/// </summary>
public struct TestPhysicsTagEcs : IComponentData
{
    public Vector3 PrevPos;
}
