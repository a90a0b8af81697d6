using Veltrand.Core;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>Singleton: the race's random generator, seeded once per world; systems that draw write the advanced state back.</summary>
public struct RandomEcs : IComponentData
{
    public XorShiftRandom Random;
}
