using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Displayed position of the wheel, local to the car.
/// </summary>
public struct WheelLocalVisualPositionEcs : IComponentData
{
    public Vector3 Value;
}
