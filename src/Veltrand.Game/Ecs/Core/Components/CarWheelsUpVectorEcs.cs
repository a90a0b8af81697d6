using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Mean contact normal of the wheels on the ground; (0, 1, 0) when none touches.
/// </summary>
public struct CarWheelsUpVectorEcs : IComponentData
{
    public NormVec3 Value;
}
